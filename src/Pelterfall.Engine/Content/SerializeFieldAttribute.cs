namespace Pelterfall.Engine.Content;

/// <summary>Puts a non-public component field into template files, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
