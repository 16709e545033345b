using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>One piece. For the bottom piece of a stack, <see cref="stackedPlayers"/> lists what it carries.</summary>
public class Player : Component
{
    public PlayerType type;
    /// <summary>Updated when a move ends, not while the piece travels.</summary>
    public Vector2 currentGridPosition;
    public List<PlayerType> stackedPlayers = new();
    public GameObject? buttomGlowPlane;
    public List<Tile> traversePath = new();
    public Sequence? selectGlow;
    public Sequence? arrowSeq;
    public Material? shadow;
    public Material? topGlowPlane;
}
