/*
 * Checks the letters that appear on the tiles during the closing level. The shipped level is
 * played with the controller's EndLevel flag set and again without it, and then EndLevelAnimation
 * is called directly to time the letters and to try indexes that have no word. The helpers read
 * the letters from the tiles' children, so the tests can compare plain strings. A letter is read
 * as soon as it exists, even while it is transparent, so visibility is checked separately through
 * the alpha of its material.
 */
using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Game.Tests.Elements;
using Fourfold.Game.Tests.Pack;
using static Fourfold.Game.Tests.Entry.EntryBoard;

namespace Fourfold.Game.Tests.Entry;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;

/// <summary>The closing level spells THANKS / FOR / PLAYING on the board as its moves are made.</summary>
public class ClosingWordsTests
{
    /// <summary>
    /// Letters are recognised by the name of the child object, so this string must match the name
    /// the game's copies carry.
    /// </summary>
    static IEnumerable<TextMesh> Letters(Tile tile) =>
        tile.Transform.Children.Where(c => c.Name == "FinalText(Clone)").Select(c => c.GameObject.GetComponent<TextMesh>()!);

    /// <summary>Every letter on the board, read tile by tile in the board's order.</summary>
    static string Spelled(ElementBoard board) =>
        string.Concat(Tiles(board).SelectMany(Letters).Select(l => l.Text));

    /// <summary>
    /// Reads count tiles of row x, starting at from: Row(board, 1, 0, 6) covers 1,0 to 1,5.
    /// </summary>
    static string Row(ElementBoard board, int x, int from, int count) =>
        string.Concat(Enumerable.Range(from, count).SelectMany(y => Letters(board.Tile(x, y))).Select(l => l.Text));

    [Fact]
    public void The_shipped_closing_level_spells_each_word_when_its_move_is_made()
    {
        var level = LevelFileReader.Read(Path.Combine(ShippedPack.OutputDir, "7", "GameEnd.txt"))!;
        using var board = new ElementBoard(level, book: 7);
        // Has to be set before the first move, since the words appear only while it is on; the
        // next test plays the same moves without it.
        board.Driver.Controller.EndLevel = true;
        var steps = level.HintList.Select(h => $"{h[0][0]},{h[0][1]}>{h[1][0]},{h[1][1]}").ToArray();
        Assert.Equal("", Spelled(board));

        // Onto the jumping tile of the first variant.
        Assert.Equal(0, board.Tile(1, 6).ColorIndex);
        // This move ends on 1,6 and the word fills the tiles just before it. With nine tiles to a
        // row, 1,6 is index 15, so the six letters take indexes 9 to 14, which are 1,0 to 1,5.
        board.Play(steps[0]);
        board.Driver.Run(1f);
        Assert.Equal("THANKS", Row(board, 1, 0, 6));
        Assert.Equal("THANKS", Spelled(board));

        // Onto the jumping tile of the second variant.
        Assert.Equal(1, board.Tile(3, 3).ColorIndex);
        board.Play(steps[1]);
        board.Driver.Run(1f);
        Assert.Equal("FOR", Row(board, 3, 0, 3));
        // The first word is still there: a later word is added and does not replace it.
        Assert.Equal("THANKSFOR", Spelled(board));

        // Into the portal: the game is over.
        Assert.Equal(ElementType.EndPortal, board.Tile(5, 7).TileElementType);
        board.Play(steps[2]);
        board.Driver.Run(1f);
        Assert.Equal("PLAYING", Row(board, 5, 0, 7));
        Assert.Equal("THANKSFORPLAYING", Spelled(board));
        // The last letter of PLAYING starts at 0.1 + 6 * 0.05 = 0.4 s and is full at 0.9 s, within
        // the second just run. The earlier words have had longer.
        Assert.All(Tiles(board).SelectMany(Letters), l => Assert.Equal(1f, l.Material.Color.A, 3));
        Assert.Equal(1, board.Driver.Controller.GameFinishedCount);
    }

    [Fact]
    public void Outside_the_closing_level_the_same_moves_spell_nothing()
    {
        var level = LevelFileReader.Read(Path.Combine(ShippedPack.OutputDir, "7", "GameEnd.txt"))!;
        using var board = new ElementBoard(level, book: 7);
        // Same file and same book as above, so the unset flag is the only difference that can keep
        // the words away.
        board.Play(string.Join(";", level.HintList.Select(h => $"{h[0][0]},{h[0][1]}>{h[1][0]},{h[1][1]}")));
        Assert.Equal("", Spelled(board));
    }

    /// <summary>
    /// The turn of letter i is the first delay plus i steps. The last letter of FOR starts at 0.2 +
    /// 2 * 0.2 = 0.6 s and is full at 1.2 s.
    /// </summary>
    public static readonly TheoryData<int, string, float, float, float> Words = new()
    {
        // index; word, first letter's delay, step between letters, fade length
        { 0, "THANKS", 0f, 0.1f, 0.5f },
        { 1, "FOR", 0.2f, 0.2f, 0.6f },
        { 2, "PLAYING", 0.1f, 0.05f, 0.5f },
    };

    [Theory, MemberData(nameof(Words))]
    public void Each_letter_fades_in_on_the_tiles_before_the_destination_in_its_turn(int index, string word, float first, float step, float fade)
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(8, 8, PlayerType.Horizontal));
        // The child index of tile 4,8 with nine tiles to a row, 44. The longest word takes indexes
        // 37 to 43, so all the words stay within row 4.
        const int Destination = 4 * 9 + 8;
        var holder = board.Driver.Controller.TileHolder.Transform;
        TweenAnimations.Instance!.EndLevelAnimation(index, Destination);
        float start = board.Time;

        // Single fails if a tile has no letter or more than one. The letters are read before any
        // frame runs, so they must exist from the call on.
        var letters = Enumerable.Range(0, word.Length).Select(i => Letters(holder.GetChild(Destination - word.Length + i).GameObject.GetComponent<Tile>()!).Single()).ToList();
        Assert.Equal(word, string.Concat(letters.Select(l => l.Text)));
        Assert.All(letters, l =>
        {
            Assert.Equal(Vector3.Zero, l.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.6f), l.Transform.LocalScale);
        });
        // Seen frame by frame: each letter is hidden until its turn and fully shown a fade later.
        var lastHidden = new float[word.Length];
        // Infinity means not fully shown yet. The hidden times start at 0, which also suits a
        // letter whose turn is at 0 and which may never be seen hidden at a frame's end.
        var firstShown = Enumerable.Repeat(float.PositiveInfinity, word.Length).ToArray();
        // The last turn is first + (length - 1) * step, so this runs one step and 0.2 s beyond the
        // last fade. For THANKS that is 1.3 s against 1.0 s.
        while (board.Time < start + first + word.Length * step + fade + 0.2f)
        {
            board.Driver.Host.Step();
            float t = board.Time - start;
            for (int i = 0; i < word.Length; i++)
            {
                float a = letters[i].Material.Color.A;
                // Overwritten on each hidden frame, so a letter that vanished again later would
                // move this time past its allowed range.
                if (a == 0f) lastHidden[i] = t;
                if (a >= 0.999f && float.IsPositiveInfinity(firstShown[i])) firstShown[i] = t;
            }
        }
        for (int i = 0; i < word.Length; i++)
        {
            float turn = first + i * step;
            // Alpha is sampled only at the end of a frame, so the last hidden sample falls a
            // little before the turn; the range leaves room for that.
            Assert.InRange(lastHidden[i], turn - 0.04f, turn + 0.02f);
            Assert.InRange(firstShown[i], turn + fade - 0.04f, turn + fade + 0.04f);
        }
        Assert.Equal(word, Spelled(board));
    }

    /// <summary>
    /// The words have indexes 0 to 2, so these are the nearest values outside on either side.
    /// Destination 40 is tile 4,4, which has tiles before it to write on, so only the index can
    /// stop the letters.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Any_other_index_shows_nothing(int index)
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(8, 8, PlayerType.Horizontal));
        TweenAnimations.Instance!.EndLevelAnimation(index, 40);
        board.Driver.Run(1f);
        Assert.Equal("", Spelled(board));
    }
}
