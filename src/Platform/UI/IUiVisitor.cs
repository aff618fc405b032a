namespace BattleSim.Platform.UI;

/// <summary>Visits the elements of a canvas in drawing order.</summary>
internal interface IUiVisitor
{
    /// <summary>Called before the children; false skips them. The node may be changed for the subtree.</summary>
    bool Enter(ref UiNode node);

    void Exit(in UiNode node);
}
