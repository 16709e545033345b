using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// Piece bookkeeping shared by the rules, level construction and the animations: look-ups, joining
/// stacks, grid positions after a move, collider sizes, stack placement and the direction arrows.
/// A stack is owned by its bottom piece; only the owner's collider is on.
/// </summary>
public class PlayerUtility : Component
{
    public static PlayerUtility? instance;

    /// <summary>Height of one piece: the rendered height of the piece model, measured by level construction.</summary>
    public float playerHeight = 1f;
    /// <summary>World height of a piece standing on a tile.</summary>
    public float playerY;
    /// <summary>Width and depth of a piece's box collider, in the piece's own units.</summary>
    public float coliderWidth = 2.525f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static PlayerUtility I => instance ?? throw new InvalidOperationException("The game scene has no PlayerUtility.");

    public static Player getPlayer(PlayerType type) => LevelManager.instance!.playersDict[type];

    /// <summary>Puts the pieces of <paramref name="stackPlayers"/> on top of the destination's stack, in their order.</summary>
    public static void stack(Player destinationPlayer, List<PlayerType> stackPlayers)
    {
        foreach (var type in stackPlayers)
        {
            var p = getPlayer(type);
            p.currentGridPosition = destinationPlayer.currentGridPosition;
            var box = p.GetComponent<BoxCollider>();
            if (box is not null) box.enabled = false;
        }
        destinationPlayer.stackedPlayers.AddRange(stackPlayers);
        UpdatePlayerColliderSize(destinationPlayer);
    }

    public static void updatePlayerGridPosition(Player player, Tile tile)
    {
        player.currentGridPosition = tile.gridPosition;
        tile.standingPlayerType = player.type;
        foreach (var type in player.stackedPlayers) getPlayer(type).currentGridPosition = tile.gridPosition;
    }

    /// <summary>The owner's collider grows upwards over what it carries, so a touch on any piece of the stack reaches it.</summary>
    public static void UpdatePlayerColliderSize(Player player)
    {
        var box = player.GetComponent<BoxCollider>();
        if (box is null) return;
        float w = I.coliderWidth;
        int n = player.stackedPlayers.Count;
        if (n == 0)
        {
            box.center = new Vector3(0f, 0f, 0.5f);
            box.size = new Vector3(w, w, 3f);
        }
        else
        {
            box.center = new Vector3(0f, 0f, n);
            box.size = new Vector3(w, w, 2f * (n + 1));
        }
    }

    public static Vector3 GetPlayerTransformPosition(Vector2 gridPosition)
    {
        var tile = TileUtility.getTileForGridPosition(gridPosition);
        var basePosition = tile is not null ? tile.transform.position : TileUtility.TileWorldPosition(gridPosition);
        float tileHeight = 0f;
        var renderer = tile?.GetComponent<Engine.Rendering.Renderer>();
        if (renderer is not null) tileHeight = renderer.bounds.size.Y;
        return basePosition + new Vector3(0f, tileHeight * 0.5f + I.playerHeight * 0.5f, 0f);
    }

    public static Vector3 GetPlayerScale(int stackCount)
    {
        float c = (0.9f - 0.08f * stackCount) * 0.5f;
        return new Vector3(c, c, I.playerHeight * 0.5f);
    }

    public static float getAdjustFactor(int stackCount) => (0.9f - (0.9f - 0.08f * stackCount)) * 0.5f;

    public static Color getPlayerColor(PlayerType type, int index)
    {
        if (!DataManager.currentThemePlayers.TryGetValue(type, out var colours) || colours.Count == 0)
        {
            DataManager.setCurrentTheme();
            if (!DataManager.currentThemePlayers.TryGetValue(type, out colours) || colours.Count == 0) return Color.white;
        }
        return colours[Math.Clamp(index, 0, colours.Count - 1)];
    }

    public static Player? getPlayerFromPraent(Transform parent, PlayerType type)
    {
        string name = type switch
        {
            PlayerType.Horizontal => "Horizontal",
            PlayerType.Vertical => "Vertical",
            PlayerType.RightDiagonal => "RightDiagonal",
            PlayerType.LeftDiagonal => "LeftDiagonal",
            _ => "",
        };
        if (name.Length == 0) return null;
        var child = parent.Find(name);
        if (child is null) return null;
        child.gameObject.SetActive(true);
        return child.gameObject.GetComponent<Player>();
    }

    /// <summary>True when the tile under the piece names another kind as its owner.</summary>
    public static bool isStacked(Player player)
    {
        var tile = TileUtility.getTileForGridPosition(player.currentGridPosition);
        return tile is not null && tile.standingPlayerType != player.type;
    }

    public static void pauseArrowSeq(Player player)
    {
        if (player.arrowSeq is Tween { } seq && seq.IsPlaying()) player.StartCoroutine(PauseArrows(player, seq));
    }

    public static void playArrowSeq(Player player) => player.StartCoroutine(PlayArrows(player));

    static IEnumerator PauseArrows(Player player, Tween seq)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        seq.Pause();
        SetArrows(player, false);
    }

    static IEnumerator PlayArrows(Player player)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        SetArrows(player, true);
        if (player.arrowSeq is Tween seq) seq.Play();
    }

    static void SetArrows(Player player, bool on)
    {
        player.transform.Find("Arrow<")?.gameObject.SetActive(on);
        player.transform.Find("Arrow>")?.gameObject.SetActive(on);
    }
}
