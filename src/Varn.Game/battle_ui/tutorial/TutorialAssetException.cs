namespace Varn;

/// <summary>An authored tutorial file that cannot be played; the message names the file, step and field.</summary>
public sealed class TutorialAssetException : Exception
{
    public TutorialAssetException(string message)
        : base(message)
    {
    }
}
