namespace Pelterfall.Tools;

/// <summary>
/// Thrown by a verb when its arguments parse but make no sense (a missing file, an unknown object):
/// the command line prints the message and exits with the bad-usage code, having changed nothing.
/// </summary>
public sealed class ToolUsageException(string message) : Exception(message);
