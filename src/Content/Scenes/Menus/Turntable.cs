/*
 * Advances a stored yaw by unscaled frame time and writes it back as the whole rotation, so any
 * pitch or roll is lost.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Scenes.Menus;

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 30f;
    private float yaw;

    /// <summary>
    /// Keeps the heading the object was given before its first frame.
    /// </summary>
    protected override void Start() => yaw = Rotations.ToEuler(Transform.Rotation).Y;

    protected override void Update()
    {
        yaw = Rotations.Wrap(yaw + (DegreesPerSecond * Time.UnscaledDeltaTime));
        Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }
}
