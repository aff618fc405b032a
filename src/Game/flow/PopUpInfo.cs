using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>The animated message pop-up and the panel that slides in and out during placement.</summary>
public sealed class PopUpInfo
{
    public GameObject? PopUp;
    public string Text = string.Empty;
    public GameObject? Out;
    public GameObject? In;
    public GameObject? MovingPanel;

    /// <summary>Grows the pop-up in a second, shows the message and shrinks it again after <paramref name="time"/> seconds.</summary>
    public void ScaleUp(float time)
    {
        if (PopUp == null)
        {
            return;
        }

        PopUp.SetActive(true);
        Tween.Scale(PopUp, Vector3.One, 1f).SetEase(Ease.OutBounce);
        if (PopUp.Transform.ChildCount > 0 && PopUp.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
        {
            label.Value = Text;
        }

        DeScale(time);
    }

    public void DeScale(float time)
    {
        if (PopUp != null)
        {
            Tween.Scale(PopUp, Vector3.Zero, 1f).SetDelay(time);
        }
    }

    public void MoveOut()
    {
        if (MovingPanel != null && Out != null)
        {
            Tween.Move(MovingPanel, Out.Transform.Position + (Vector3.UnitY * 2f), 0.25f).SetEase(Ease.InOutBack);
        }
    }

    public void MoveIn()
    {
        if (MovingPanel != null && In != null)
        {
            Tween.Move(MovingPanel, In.Transform.Position, 0.25f).SetEase(Ease.InOutBack);
        }
    }
}
