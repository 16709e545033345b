using System.Numerics;

namespace Fourfold.Engine.Input;

/// <summary>One finger in one frame; positions in screen pixels, origin bottom-left as touch screens report them.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase, Vector2 DeltaPosition = default);
