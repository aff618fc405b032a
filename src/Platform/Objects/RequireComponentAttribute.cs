namespace BattleSim.Platform.Objects;

/// <summary>A template that builds this component without the named sibling fails at once.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type required) => Required = required;

    public Type Required { get; }
}
