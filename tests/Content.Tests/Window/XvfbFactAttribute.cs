namespace BattleSim.Content.Tests.Window;

/// <summary>A test that needs a virtual display: skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string XvfbRun = "/usr/bin/xvfb-run";

    public XvfbFactAttribute()
    {
        if (!File.Exists(XvfbRun))
        {
            Skip = $"{XvfbRun} is not installed, so no window can be opened here (install the xvfb package).";
        }
    }
}
