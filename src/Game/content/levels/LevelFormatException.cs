namespace Nettlerun.Game.Content.Levels;

/// <summary>A level file that cannot be used; the message names the file and the object at fault.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message)
        : base(message)
    {
    }

    public LevelFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
