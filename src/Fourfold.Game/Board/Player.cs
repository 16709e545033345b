using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game.Board;

/// <summary>One piece. For the bottom piece of a stack, <see cref="StackedPlayers"/> lists what it carries.</summary>
public class Player : Component
{
    public PlayerType Type;
    /// <summary>Updated when a move ends, not while the piece travels.</summary>
    public Vector2 CurrentGridPosition;
    public List<PlayerType> StackedPlayers = new();
    public GameObject? BottomGlowPlane;
    public List<Tile> TraversePath = new();
    public Sequence? ArrowSequence;
    public Material? Shadow;
    public Material? TopGlowPlane;
}
