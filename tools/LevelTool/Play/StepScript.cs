using System.Globalization;
using System.Numerics;

namespace Fourfold.LevelTool.Play;

/// <summary>One step of a play script: a tap on a piece and then on a cell, or a press of the undo or hint button.</summary>
public readonly record struct PlayStep(string Text, PlayStepKind Kind, Vector2 From, Vector2 To);

public enum PlayStepKind { Move, Undo, Hint }

/// <summary>Reads play scripts: steps separated by ';', each "x,y>x2,y2", "u" or "h".</summary>
public static class StepScript
{
    public static List<PlayStep> Parse(string? script)
    {
        var steps = new List<PlayStep>();
        if (string.IsNullOrWhiteSpace(script)) return steps;
        foreach (var raw in script.Split(';'))
        {
            var text = raw.Trim();
            if (text.Length == 0) continue;
            if (text == "u") { steps.Add(new PlayStep(text, PlayStepKind.Undo, default, default)); continue; }
            if (text == "h") { steps.Add(new PlayStep(text, PlayStepKind.Hint, default, default)); continue; }
            var parts = text.Split('>');
            if (parts.Length != 2) throw new FormatException($"malformed step \"{text}\": expected x,y>x2,y2, u or h");
            steps.Add(new PlayStep(text, PlayStepKind.Move, ParseCell(parts[0], text), ParseCell(parts[1], text)));
        }
        return steps;
    }

    /// <summary>A board cell written "x,y" with x and y from 0 to 8.</summary>
    public static Vector2 ParseCell(string text, string? step = null)
    {
        var parts = text.Split(',');
        if (parts.Length == 2
            && int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            && x is >= 0 and < 9 && y is >= 0 and < 9)
            return new Vector2(x, y);
        throw new FormatException(step is null ? $"malformed cell \"{text}\": expected x,y with 0 to 8" : $"malformed step \"{step}\": \"{text}\" is not a cell x,y with 0 to 8");
    }
}
