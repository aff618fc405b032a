namespace BattleSim.Platform.Objects;

/// <summary>A template or scene could not be built as declared.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message)
        : base(message)
    {
    }
}
