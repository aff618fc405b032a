namespace BattleSim.Platform.Objects;

/// <summary>
/// A component that can tell, once its template has built it, which part it still lacks. Building a
/// template fails at once when one of its components names a missing part.
/// </summary>
public interface ITemplateCheck
{
    /// <summary>The missing part's name, or null when the component has all it needs.</summary>
    string? MissingPart();
}
