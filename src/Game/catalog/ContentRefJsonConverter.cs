/*
 * Converts between a ContentRef and a plain JSON string. The string carries no kind, so each
 * nested converter fixes one through the base constructor, and a member's JsonConverter attribute
 * picks the nested type; a wrong pick would resolve the name as the wrong sort of content.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BattleSim.Game.catalog;

/// <summary>Stores a content reference as its bare name, so the asset stays editable by hand.</summary>
internal abstract class ContentRefJsonConverter : JsonConverter<ContentRef>
{
    private readonly ContentKind kind;

    protected ContentRefJsonConverter(ContentKind kind) => this.kind = kind;

    public override ContentRef? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var name = reader.GetString();
        // An empty name reads as no reference at all, so a ContentRef made here has a non-empty
        // Name.
        return string.IsNullOrEmpty(name) ? null : new ContentRef(kind, name);
    }

    public override void Write(Utf8JsonWriter writer, ContentRef value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Name);

    internal sealed class IconConverter : ContentRefJsonConverter
    {
        public IconConverter()
            : base(ContentKind.Icon)
        {
        }
    }

    internal sealed class TemplateConverter : ContentRefJsonConverter
    {
        public TemplateConverter()
            : base(ContentKind.Template)
        {
        }
    }

    internal sealed class MaterialConverter : ContentRefJsonConverter
    {
        public MaterialConverter()
            : base(ContentKind.Material)
        {
        }
    }
}
