using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>
/// The battle scene's keys: Escape is the screen's back action (pause; the pause menu and the result
/// dialogs handle it themselves while shown), Space is the fight control until the fight starts.
/// </summary>
public sealed class GamePlayKeys : Component
{
    public Rally_GameController? Controller;
    public NPCManager? Manager;

    protected override void Start() => Dialogs.SetBackAction(Pause);

    protected override void Update()
    {
        if (Controller == null)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Space) && !Controller.IsPaused && !GameManager.Instance.BattleStarted)
        {
            Manager?.StartBattle();
        }
    }

    public void Pause()
    {
        // Not over a result dialog or a load: the scene is frozen or leaving.
        var d = Controller?.Game_Elements;
        if (d == null || d.LevelComplete?.ActiveSelf == true || d.FinalComplete?.ActiveSelf == true || d.LevelFailed?.ActiveSelf == true || d.LoadingScreen?.ActiveSelf == true)
        {
            return;
        }

        Controller?.PauseGame();
        Controller?.Game_Elements.PauseMenu?.SetActive(true);
    }

    public void Resume()
    {
        Controller?.Game_Elements.PauseMenu?.SetActive(false);
        Controller?.ResumeGame();
    }
}
