using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.placement;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Scenes;

/// <summary>
/// "UnitGallery": every unit type of the catalog at its four upgrade levels, team A in front and
/// team B behind, standing still in their idle pose, for judging models, levels and colours.
/// </summary>
public static class UnitGalleryScene
{
    public const string Name = "UnitGallery";

    private const float Spacing = 3f;

    /// <summary>Where the gallery's camera stands and looks; tests and screenshots may move it first.</summary>
    public static Vector3 CameraAt { get; set; } = new(0f, 8f, -16f);

    public static Vector3 CameraLooksAt { get; set; } = new(0f, 1f, 4f);

    public static void Build(Scene scene)
    {
        BackToStart.AddTo(scene);
        _ = scene;
        var types = GameMeta.GetMetaList();
        var width = types.Count * Spacing;
        SceneKit.AddSun(50f, -35f, 1.15f);
        RenderSettings.AmbientColor = new Color(0.38f, 0.42f, 0.52f);
        SceneKit.AddCamera(CameraAt, CameraLooksAt, 50f);
        var ground = SceneKit.AddGround(width + 40f, new Color(0.42f, 0.6f, 0.3f));
        var slab = ground.AddComponent<BattleSim.Platform.Physics.BoxCollider>();
        slab.Size = new Vector3(width + 40f, 1f, width + 40f);
        slab.Center = new Vector3(0f, -0.5f, 0f);
        for (var t = 0; t < types.Count; t++)
        {
            var template = types[t].Prefab?.Get<Template>();
            if (template == null)
            {
                continue;
            }

            for (var level = 0; level < 4; level++)
            {
                foreach (var team in new[] { NPCTeams.TeamA, NPCTeams.TeamB })
                {
                    var x = (t * Spacing) - (width * 0.5f) + (Spacing * 0.5f);
                    var z = (level * 3f) + (team == NPCTeams.TeamB ? 13f : 0f);
                    var unit = template.Instantiate(new Vector3(x, 0.05f, z), Quaternion.Identity);
                    var a = unit.GetComponent<AttributesSetter>()!;
                    (a.AlreadyPlaced, a.Team, a.characterID, a.upgradeID) = (true, team, t, level);
                    unit.AddComponent<FaceTheCamera>();
                }
            }
        }
    }

    /// <summary>Turns a unit toward the camera once its set-up has turned it toward the enemy.</summary>
    private sealed class FaceTheCamera : Component
    {
        protected override void Start() => Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
    }
}
