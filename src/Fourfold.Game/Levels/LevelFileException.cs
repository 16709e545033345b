namespace Fourfold.Game.Levels;

/// <summary>A level file that cannot be read or does not hold a well-formed level; the message says why.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message) : base(message) { }
    public LevelFileException(string message, Exception inner) : base(message, inner) { }
}
