/*
 * Shows tests which component callbacks ran, in what order and in which frame, by appending one
 * "label.callback@frame" entry per call. Journal can be replaced, so probes given the same list
 * write one merged order, told apart by Label.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Core;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";

    protected override void Awake() => Journal.Add($"{Label}.awake@{Time.FrameCount}");
    protected override void OnEnable() => Journal.Add($"{Label}.enable@{Time.FrameCount}");
    protected override void Start() => Journal.Add($"{Label}.start@{Time.FrameCount}");
    protected override void FixedUpdate() => Journal.Add($"{Label}.fixed@{Time.FrameCount}");
    protected override void Update() => Journal.Add($"{Label}.update@{Time.FrameCount}");
    protected override void LateUpdate() => Journal.Add($"{Label}.late@{Time.FrameCount}");
    protected override void OnDisable() => Journal.Add($"{Label}.disable@{Time.FrameCount}");
    protected override void OnDestroy() => Journal.Add($"{Label}.destroy@{Time.FrameCount}");

    /// <summary>
    /// Not an engine callback: tests schedule it by name through Invoke and InvokeRepeating, and
    /// match its entry exactly, as in "p.ping@3".
    /// </summary>
    public void Ping() => Journal.Add($"{Label}.ping@{Time.FrameCount}");
}
