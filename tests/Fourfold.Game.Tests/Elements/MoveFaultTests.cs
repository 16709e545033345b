using System.Collections;
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>
/// A move whose chain of completion steps throws half way: the move must end, the board come back
/// whole and unlocked, and the player go on playing, whatever kind of move broke.
/// </summary>
public class MoveFaultTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    /// <summary>
    /// A level, steps played first without a fault, the move that breaks ("x,y>x2,y2"), and the hook
    /// inside that move's chain that throws (the step in which the move's own animation is built).
    /// </summary>
    public sealed record Case(string Name, Func<LevelBuilder> Level, string Before, string Move, Action<Action?> Hook)
    {
        public override string ToString() => Name;
    }

    static LevelBuilder Lv() => new LevelBuilder().Portal(8, 8).Piece(0, 8, R);

    public static readonly TheoryData<Case> Cases = new()
    {
        new("plain move", () => Lv().Piece(4, 1, H), "", "4,1>4,5", h => SoundHooks.PlayPlayerMovementSound = h),
        new("stack", () => Lv().Piece(4, 1, H).Piece(4, 5, V), "", "4,1>4,5", h => SoundHooks.PlayStackSound = h),
        new("flip", () => Lv().Piece(4, 1, H, V).Flip(4, 4), "", "4,1>4,4", h => ElementSounds.PlayFlipSound = h),
        new("jump", () => Lv().Piece(4, 0, H).Jump(4, 4, 1, 1), "", "4,0>4,4", h => ElementSounds.PlayJumpSound = h),
        new("pillar split", () => Lv().Piece(4, 0, H, V).Pillar(4, 4), "", "4,0>4,4", h => ElementSounds.PlayPillarSound = h),
        new("swap", () => Lv().Piece(4, 0, H).Swap(4, 4, 1, 1).Piece(1, 1, V), "", "4,0>4,4", h => ElementSounds.PlaySwapSound = h),
        new("interchange", () => Lv().Piece(4, 0, H).Interchange(4, 4, H, V).Piece(1, 1, V), "", "4,0>4,4", h => ElementSounds.PlayInterchangeSound = h),
        new("portal", () => Lv().Piece(8, 0, H), "", "8,0>8,8", h => ElementSounds.PlayEndPortalSound = h),
        new("trigger crossing", () => Lv().Piece(4, 1, H).Trigger(4, 3, H, 0, 0, ElementType.Flip, isLeft: false).Element(0, 0, ElementType.Flip),
            "", "4,1>4,5", h => SoundHooks.PlayTriggerSound = SoundHooks.PlayTriggerOnSound = h),
        new("broken tile left behind", () => Lv().Piece(4, 1, H).Broken(4, 3), "4,1>4,3", "4,3>4,6", h => ElementSounds.PlayBrokenSound = h),
        new("stack after earlier moves", () => Lv().Piece(4, 1, H).Piece(6, 5, V), "4,1>4,5", "6,5>4,5", h => SoundHooks.PlayStackSound = h),
    };

    // A built broken tile loses a random few of its fragments: every build draws its own.
    static string Rules(ElementBoard board) => System.Text.RegularExpressions.Regex.Replace(board.Snapshot(), " fragments=\\d+", "");

    static string Join(string a, string b) => a == "" ? b : a + ";" + b;

    static Dictionary<PlayerType, Vector3> Poses(ElementBoard board) =>
        board.Levels.PlayersByKind.ToDictionary(kv => kv.Key, kv => kv.Value.Transform.Position);

    [Theory, MemberData(nameof(Cases))]
    public void A_move_that_throws_ends_with_the_board_whole_and_unlocked(Case c)
    {
        // The position the fault-free game reaches, to play towards after the recovery.
        string expected;
        using (var clean = new ElementBoard(c.Level()))
            expected = Rules(clean.Play(Join(c.Before, c.Move)));

        var lines = new List<string>();
        var oldSink = Log.Sink;
        Log.Sink = line => { lock (lines) lines.Add(line); };
        try
        {
            using var board = new ElementBoard(c.Level());
            var start = Rules(board);
            var startPoses = Poses(board);
            if (c.Before != "") board.Play(c.Before);

            int thrown = 0;
            c.Hook(() => { if (thrown++ == 0) throw new InvalidOperationException("planted fault"); });
            var step = c.Move.Split('>').Select(cell => cell.Split(',').Select(int.Parse).ToArray()).ToArray();
            board.Start(step[0][0], step[0][1], step[1][0], step[1][1]);

            Assert.True(board.RunUntilUnlocked(), "the board stayed locked: " + string.Join("\n", lines));
            board.Driver.Run(1f);
            Assert.Equal(1, thrown);
            Assert.Equal(1, MoveGuard.Instance!.Recoveries);
            Assert.Contains(lines, l => l.Contains("planted fault"));
            Assert.Contains(lines, l => l.StartsWith("warning: A move broke off"));

            // Whole: the level's start, in its rules and on screen, with nothing left to undo.
            Assert.Equal(start, Rules(board));
            Assert.Empty(board.Undo.UndoList);
            foreach (var (type, pose) in Poses(board))
                Assert.True(Vector3.Distance(startPoses[type], pose) < 1e-3f, $"{type} stands at {pose}, not at {startPoses[type]}");
            Assert.True(InputManager.ClickAllow);

            // And the game goes on: the same moves now play to the same position, and undo takes one back.
            c.Hook(null);
            board.Play(Join(c.Before, c.Move));
            Assert.Equal(expected, Rules(board));
            int moves = board.Undo.UndoList.Count;
            Assert.True(moves > 0);
            board.Play("u");
            Assert.Equal(moves - 1, board.Undo.UndoList.Count);
            Assert.True(InputManager.ClickAllow);
        }
        finally
        {
            Log.Sink = oldSink;
            c.Hook(null);
        }
    }
    /// <summary>
    /// Something beside the board (a leftover of the other scene, a decoration) that fails once while
    /// a move is under way, in its own update, in a sequence it makes then, or in a routine it starts then.
    /// </summary>
    sealed class Bystander : Component
    {
        public string Kind = "";
        public bool FailedDuringMove;
        bool fired;

        protected override void Update()
        {
            if (fired || InputManager.ClickAllow) return;
            fired = true;
            switch (Kind)
            {
                case "update": Fail(); break;
                case "sequence": Tweens.Sequence().AppendInterval(0.02f).AppendCallback(Fail); break;
                default: StartRoutine(FailNextFrame()); break;
            }
        }

        IEnumerator FailNextFrame()
        {
            yield return null;
            Fail();
        }

        void Fail()
        {
            FailedDuringMove = !InputManager.ClickAllow;
            throw new InvalidOperationException("unrelated fault");
        }
    }

    [Theory]
    [InlineData("update")]
    [InlineData("sequence")]
    [InlineData("routine")]
    public void A_fault_beside_the_board_during_a_move_leaves_the_move_alone(string kind)
    {
        var level = () => Lv().Piece(4, 1, H).Trigger(4, 3, H, 0, 0, ElementType.Flip, isLeft: false).Element(0, 0, ElementType.Flip);
        string expected;
        using (var clean = new ElementBoard(level()))
            expected = Rules(clean.Play("4,1>4,5"));

        var lines = new List<string>();
        var oldSink = Log.Sink;
        Log.Sink = line => { lock (lines) lines.Add(line); };
        try
        {
            using var board = new ElementBoard(level());
            var bystander = new GameObject("Leftover", board.Driver.World).AddComponent<Bystander>();
            bystander.Kind = kind;
            board.Start(4, 1, 4, 5);
            Assert.True(board.RunUntilUnlocked(), "the board stayed locked: " + string.Join("\n", lines));
            board.Driver.Run(1f);

            Assert.True(bystander.FailedDuringMove, "the bystander never failed while the move ran");
            Assert.Contains(lines, l => l.StartsWith("error: ") && l.Contains("unrelated fault"));
            Assert.Equal(0, MoveGuard.Instance!.Recoveries);
            Assert.DoesNotContain(lines, l => l.Contains("A move broke off"));
            // The move played to its end, trigger and all, and stays to be undone.
            Assert.Equal(expected, Rules(board));
            Assert.Single(board.Undo.UndoList);
        }
        finally { Log.Sink = oldSink; }
    }
}
