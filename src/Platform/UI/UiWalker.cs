using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>Walks a canvas depth first in drawing order (a parent before its children, later siblings on top).</summary>
internal static class UiWalker
{
    public static void Walk<T>(Canvas canvas, int screenWidth, int screenHeight, T visitor)
        where T : IUiVisitor
    {
        var root = UiLayout.Root(canvas.GameObject, canvas, screenWidth, screenHeight);
        Visit(ref root, visitor);
    }

    private static void Visit<T>(ref UiNode node, T visitor)
        where T : IUiVisitor
    {
        if (!visitor.Enter(ref node))
        {
            return;
        }

        var kids = node.GameObject.Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var n = UiLayout.Child(node, child);
            Visit(ref n, visitor);
        }

        visitor.Exit(node);
    }

    /// <summary>True when the object's own enabled and active state let it take part.</summary>
    public static bool Live(Component? c) => c != null && !c.IsDestroyed && c.IsActiveAndEnabled;
}
