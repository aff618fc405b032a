using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Scenes.Play;

/// <summary>
/// The battle scene's keys, in one place: Escape pauses and resumes (not over a result dialog),
/// Space is the fight control.
/// </summary>
public sealed class GamePlayKeys : Component
{
    public Rally_GameController? Controller;
    public NPCManager? Manager;

    protected override void Update()
    {
        if (Controller == null)
        {
            return;
        }

        var d = Controller.Game_Elements;
        var resultShown = d.LevelComplete?.ActiveSelf == true || d.FinalComplete?.ActiveSelf == true || d.LevelFailed?.ActiveSelf == true || d.LoadingScreen?.ActiveSelf == true;
        if (Input.BackKeyDown && !resultShown)
        {
            if (Controller.IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }

        if (Input.GetKeyDown(KeyCode.Space) && !Controller.IsPaused && !GameManager.Instance.BattleStarted)
        {
            Manager?.StartBattle();
        }
    }

    public void Pause()
    {
        Controller?.PauseGame();
        Controller?.Game_Elements.PauseMenu?.SetActive(true);
    }

    public void Resume()
    {
        Controller?.Game_Elements.PauseMenu?.SetActive(false);
        Controller?.ResumeGame();
    }
}
