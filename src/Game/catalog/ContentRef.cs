namespace BattleSim.Game.catalog;

/// <summary>
/// A piece of content (icon, object template, material) that the catalog names. The asset stores
/// only the name; the object is looked up through <see cref="CatalogContent"/> the first time it is
/// asked for, so the catalog loads even before the content that it names has been registered.
/// </summary>
public sealed class ContentRef
{
    private object? value;

    public ContentRef(ContentKind kind, string name)
    {
        Kind = kind;
        Name = name;
    }

    public ContentKind Kind { get; }

    public string Name { get; }

    /// <summary>The named object, or null while nothing of that name is registered.</summary>
    public object? Value => value ??= CatalogContent.Resolve(Kind, Name);

    public T? Get<T>()
        where T : class => Value as T;

    public override string ToString() => Kind + " '" + Name + "'";
}
