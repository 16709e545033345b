using System.Globalization;
using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Game.Levels;

/// <summary>Turns an authored <see cref="Level"/> into the <see cref="LevelData"/> a level file stores.</summary>
public class FileGenerator : Component
{
    static readonly string[] PositionSettings =
        { "triggerTargetGridPosition", "jumpDestinationGridPosition", "jumpTileGridPosition", "swapPairGridPosition" };

    /// <summary>
    /// Converts grid positions to int pairs (truncating) and keys the elements by their cell text.
    /// The settings maps and the player rows are changed in place and shared with the result, so
    /// the conversion may run again on the same level: values already converted are kept.
    /// </summary>
    /// <exception cref="ArgumentException">A position is not a grid position, or two elements share a cell key.</exception>
    public static LevelData IterateLevelData(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var elements = new Dictionary<string, Dictionary<string, object?>>();
        foreach (var (position, settings) in level.ElementDetail)
        {
            foreach (var name in PositionSettings)
                if (settings.TryGetValue(name, out var value))
                    settings[name] = Cell(value, name);
            if (settings.TryGetValue("godPoweredTiles", out var powered) && powered is not List<int[]>)
                settings["godPoweredTiles"] = powered switch
                {
                    IEnumerable<Vector2> cells => cells.Select(c => Cell(c)).ToList(),
                    _ => throw new ArgumentException($"godPoweredTiles of {position} is not a list of grid positions"),
                };
            var key = KeyOf(position);
            if (!elements.TryAdd(key, settings))
                throw new ArgumentException($"two elements share the cell key \"{key}\"");
        }

        var hints = new List<int[][]>();
        if (level.HintList is not null)
            foreach (var step in level.HintList)
            {
                if (step is not { Length: 2 }) throw new ArgumentException("a hint step is not a start and an end position");
                hints.Add(new[] { Cell(step[0]), Cell(step[1]) });
            }

        foreach (var row in level.PlayerDetails)
            if (row.Count > 0) row[0] = Cell(row[0], "the player position");

        return new LevelData(elements, level.PlayerDetails, hints);
    }

    /// <summary>The element key of a cell: the decimal text of x followed by that of y ("07", "80").</summary>
    public static string KeyOf(Vector2 position) =>
        ((int)position.X).ToString(CultureInfo.InvariantCulture) + ((int)position.Y).ToString(CultureInfo.InvariantCulture);

    static int[] Cell(Vector2 position) => new[] { (int)position.X, (int)position.Y };

    static int[] Cell(object? value, string what) => value switch
    {
        Vector2 position => Cell(position),
        int[] { Length: 2 } cell => cell,
        _ => throw new ArgumentException($"{what} is not a grid position"),
    };
}
