using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.flow;

/// <summary>
/// A headless host with scripted input, a fresh data folder and a catalog of <c>ordinary</c> types
/// (type k costs 100·r gems for its level r) and <c>epic</c> types (unlock price 300). The flow's
/// scenes load as empty scenes; "rerazar" is left unregistered.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    public const int EpicPrice = 300;

    private readonly TempSaveFolder folder = new();

    public FlowFixture(int ordinary = 4, int epic = 2, params int[] levels)
    {
        Host = new HeadlessHost(0.02f);
        Input = new VirtualInputSource();
        InputService.Install(Host.Runtime, Input);
        Catalog = TestCatalog.Use(ordinary, epic, levels);
        foreach (var e in Catalog.MetaData)
        {
            for (var r = 0; r < e.CharacterAttributes.Count; r++)
            {
                e.CharacterAttributes[r].GemsPrice = e.CharacterType == CharacterTypes.Epic ? EpicPrice : 100 * r;
            }
        }

        foreach (var s in new[] { Scenes.SplashScreen, Scenes.MainMenu, Scenes.LevelSelection, Scenes.PlayerSelection, Scenes.GamePlay })
        {
            SceneManager.Register(s.ToString(), static _ => { });
        }

        Prefs.Reload();
        AudioGroups.Music.Mute = false;
        RenderSettings.PostProcessing = false;
        Host.NewScene("Start");
    }

    public HeadlessHost Host { get; }

    public VirtualInputSource Input { get; }

    public GameMetaAsset Catalog { get; }

    public string Path => folder.Path;

    public string SaveFile => folder.SaveFile;

    public string AnalyticsLog => System.IO.Path.Combine(folder.Path, FileAnalytics.FileName);

    public void PressBack()
    {
        Input.SetKey(KeyCode.Escape, true);
        Host.RunFrames(1);
        Input.SetKey(KeyCode.Escape, false);
        Host.RunFrames(1);
    }

    public void Dispose()
    {
        folder.Dispose();
        Prefs.Reload();
        AudioGroups.Music.Mute = false;
        RenderSettings.PostProcessing = false;
    }
}
