using Fourfold.Engine.Scene;

namespace Fourfold.Game.Presentation;

/// <summary>Sets the frame rate the game aims at when its object starts.</summary>
public class FrameRate : Component
{
    public const int Target = 60;

    protected override void Start() => World.Time.TargetFrameRate = Target;
}
