namespace Pelterfall.Engine.Tweening;

/// <summary>What a tween drives; one pooled state type serves every kind.</summary>
internal enum TweenKind
{
    Move,
    MoveAxis,
    Scale,
    LocalRotate,
    ShakePosition,
    ShakeRotation,
    Alpha,
    Float,
    Value,
}
