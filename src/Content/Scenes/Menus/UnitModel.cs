using System.Globalization;
using System.Numerics;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>
/// A unit type's look without its battle parts: the template is built, its visible parts copied at
/// one upgrade level in a team's colours, and the built unit thrown away before it could join a battle.
/// </summary>
public static class UnitModel
{
    /// <summary>Copies the look of catalog entry <paramref name="characterId"/> at <paramref name="level"/>; null when it has no template.</summary>
    public static GameObject? Build(int characterId, int level, bool teamA, Vector3 position, float yaw, Transform? parent = null)
    {
        if (GameMeta.GetCharacterMeta(characterId, 0) is not { } meta || meta.Prefab?.Get<Template>() is not { } template)
        {
            return null;
        }

        var teamMaterial = (teamA ? meta.TeamA : meta.TeamB)?.Get<Material>();
        var unit = template.Instantiate(new Vector3(0f, -1000f, 0f), Quaternion.Identity);
        var root = new GameObject(meta.CharacterName + "Model", parent);
        root.Transform.LocalScale = unit.Transform.LocalScale;
        var shown = level.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < unit.Transform.ChildCount; i++)
        {
            Copy(unit.Transform.GetChild(i), root.Transform, teamMaterial, shown);
        }

        GameObject.DestroyImmediate(unit);
        root.Transform.Position = position;
        root.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        return root;
    }

    // Upgrade models are children named "0" to "3": only the one asked for is copied.
    private static void Copy(Transform from, Transform to, Material? team, string level)
    {
        if (from.GameObject.Name.Length == 1 && char.IsAsciiDigit(from.GameObject.Name[0]) && from.GameObject.Name != level)
        {
            return;
        }

        var go = new GameObject(from.GameObject.Name, to);
        go.Transform.LocalPosition = from.LocalPosition;
        go.Transform.LocalRotation = from.LocalRotation;
        go.Transform.LocalScale = from.LocalScale;
        if (from.GameObject.GetComponent<MeshRenderer>() is { Mesh: { } mesh, Material: { } material } r && r.Enabled)
        {
            var use = team != null && !material.Name.Contains("_Edit", StringComparison.Ordinal) ? team : material;
            go.AddComponent<MeshRenderer>().Set(mesh, use);
        }

        for (var i = 0; i < from.ChildCount; i++)
        {
            Copy(from.GetChild(i), go.Transform, team, level);
        }
    }
}
