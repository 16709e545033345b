using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Board;

/// <summary>
/// Piece bookkeeping shared by the rules, level construction and the animations: look-ups, joining
/// stacks, grid positions after a move, collider sizes, stack placement and the direction arrows.
/// A stack is owned by its bottom piece; only the owner's collider is on.
/// </summary>
public class PlayerUtility : Component
{
    public static PlayerUtility? Instance;

    /// <summary>Height of one piece: the rendered height of the piece model, measured by level construction.</summary>
    public float PlayerHeight = 1f;
    /// <summary>World height of a piece standing on a tile.</summary>
    public float PlayerY;
    /// <summary>Width and depth of a piece's box collider, in the piece's own units.</summary>
    public float ColliderWidth = 2.525f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static PlayerUtility I => Instance ?? throw new InvalidOperationException("The game scene has no PlayerUtility.");

    public static Player GetPlayer(PlayerType type) => LevelManager.Instance!.PlayersByKind[type];

    /// <summary>
    /// The bookkeeping of a stack turned upside down, as a flip does it and its undo does it again:
    /// owner B carrying s1 … sn (<paramref name="carried"/>, bottom to top, used up here) becomes
    /// sn carrying s(n−1) … s1, B. Only an owner's box stays on. Returns the new owner.
    /// </summary>
    public static Player TurnStackOver(Player owner, List<PlayerType> carried)
    {
        owner.StackedPlayers.Clear();
        UpdatePlayerColliderSize(owner);
        SetBoxCollider(owner, false);
        carried.Reverse();
        var top = GetPlayer(carried[0]);
        carried.RemoveAt(0);
        carried.Add(owner.Type);
        top.StackedPlayers = carried;
        SetBoxCollider(top, true);
        UpdatePlayerColliderSize(top);
        return top;
    }

    static void SetBoxCollider(Player player, bool on)
    {
        if (player.GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }

    /// <summary>Puts the pieces of <paramref name="stackPlayers"/> on top of the destination's stack, in their order.</summary>
    public static void Stack(Player destinationPlayer, List<PlayerType> stackPlayers)
    {
        foreach (var type in stackPlayers)
        {
            var p = GetPlayer(type);
            p.CurrentGridPosition = destinationPlayer.CurrentGridPosition;
            var box = p.GetComponent<BoxCollider>();
            if (box is not null) box.Enabled = false;
        }
        destinationPlayer.StackedPlayers.AddRange(stackPlayers);
        UpdatePlayerColliderSize(destinationPlayer);
    }

    public static void UpdatePlayerGridPosition(Player player, Tile tile)
    {
        player.CurrentGridPosition = tile.GridPosition;
        tile.StandingPlayerType = player.Type;
        foreach (var type in player.StackedPlayers) GetPlayer(type).CurrentGridPosition = tile.GridPosition;
    }

    /// <summary>The owner's collider grows upwards over what it carries, so a touch on any piece of the stack reaches it.</summary>
    public static void UpdatePlayerColliderSize(Player player)
    {
        var box = player.GetComponent<BoxCollider>();
        if (box is null) return;
        float w = I.ColliderWidth;
        int n = player.StackedPlayers.Count;
        if (n == 0)
        {
            box.Center = new Vector3(0f, 0f, 0.5f);
            box.Size = new Vector3(w, w, 3f);
        }
        else
        {
            box.Center = new Vector3(0f, 0f, n);
            box.Size = new Vector3(w, w, 2f * (n + 1));
        }
    }

    public static Vector3 GetPlayerTransformPosition(Vector2 gridPosition)
    {
        var tile = TileUtility.GetTileForGridPosition(gridPosition);
        var basePosition = tile is not null ? tile.Transform.Position : TileUtility.TileWorldPosition(gridPosition);
        float tileHeight = 0f;
        var renderer = tile?.GetComponent<Engine.Rendering.Renderer>();
        if (renderer is not null) tileHeight = renderer.Bounds.Size.Y;
        return basePosition + new Vector3(0f, tileHeight * 0.5f + I.PlayerHeight * 0.5f, 0f);
    }

    public static Vector3 GetPlayerScale(int stackCount)
    {
        float c = (0.9f - 0.08f * stackCount) * 0.5f;
        return new Vector3(c, c, I.PlayerHeight * 0.5f);
    }

    public static float GetAdjustFactor(int stackCount) => (0.9f - (0.9f - 0.08f * stackCount)) * 0.5f;

    public static Color GetPlayerColor(PlayerType type, int index)
    {
        if (!DataManager.CurrentThemePlayers.TryGetValue(type, out var colours) || colours.Count == 0)
        {
            DataManager.SetCurrentTheme();
            if (!DataManager.CurrentThemePlayers.TryGetValue(type, out colours) || colours.Count == 0) return Color.White;
        }
        return colours[Math.Clamp(index, 0, colours.Count - 1)];
    }

    public static Player? GetPlayerFromParent(Transform parent, PlayerType type)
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
        child.GameObject.SetActive(true);
        return child.GameObject.GetComponent<Player>();
    }

    /// <summary>True when the tile under the piece names another kind as its owner.</summary>
    public static bool IsStacked(Player player)
    {
        var tile = TileUtility.GetTileForGridPosition(player.CurrentGridPosition);
        return tile is not null && tile.StandingPlayerType != player.Type;
    }

    public static void PauseArrowSequence(Player player)
    {
        if (player.ArrowSequence is Tween { } seq && seq.IsPlaying()) player.StartRoutine(PauseArrows(player, seq));
    }

    public static void PlayArrowSequence(Player player) => player.StartRoutine(PlayArrows(player));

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
        if (player.ArrowSequence is Tween seq) seq.Play();
    }

    static void SetArrows(Player player, bool on)
    {
        player.Transform.Find("Arrow<")?.GameObject.SetActive(on);
        player.Transform.Find("Arrow>")?.GameObject.SetActive(on);
    }
}
