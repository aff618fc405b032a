using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Services;

/// <summary>
/// Tweens in game time (still at time scale 0 unless made unscaled): move, scale, and any float
/// through a getter and setter (alpha of a panel group, a volume). Each starts from the target's
/// value when its delay has passed, eases with out-quad unless told otherwise and ends silently if
/// its object is destroyed.
/// </summary>
public static class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tweener Move(GameObject target, Vector3 to, float duration) => Start(TweenKind.Move, target, -1, to, duration);

    public static Tweener MoveX(GameObject target, float x, float duration) => Start(TweenKind.Move, target, 0, new Vector3(x, 0, 0), duration);

    public static Tweener MoveY(GameObject target, float y, float duration) => Start(TweenKind.Move, target, 1, new Vector3(0, y, 0), duration);

    public static Tweener MoveZ(GameObject target, float z, float duration) => Start(TweenKind.Move, target, 2, new Vector3(0, 0, z), duration);

    /// <summary>Local position to <paramref name="to"/>.</summary>
    public static Tweener MoveLocal(GameObject target, Vector3 to, float duration) => Start(TweenKind.MoveLocal, target, -1, to, duration);

    public static Tweener MoveLocalX(GameObject target, float x, float duration) => Start(TweenKind.MoveLocal, target, 0, new Vector3(x, 0, 0), duration);

    public static Tweener MoveLocalY(GameObject target, float y, float duration) => Start(TweenKind.MoveLocal, target, 1, new Vector3(0, y, 0), duration);

    public static Tweener MoveLocalZ(GameObject target, float z, float duration) => Start(TweenKind.MoveLocal, target, 2, new Vector3(0, 0, z), duration);

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tweener Scale(GameObject target, Vector3 to, float duration) => Start(TweenKind.Scale, target, -1, to, duration);

    /// <summary>A float read through <paramref name="get"/> when the tween begins and written through <paramref name="set"/> every frame.</summary>
    public static Tweener Value(GameObject? owner, Func<float> get, Action<float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(owner, new Tweener(owner, get, set, null, to, duration));
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="set"/> every frame.</summary>
    public static Tweener Value(GameObject? owner, float from, float to, float duration, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Add(owner, new Tweener(owner, null, set, from, to, duration));
    }

    /// <summary>Fades anything with an alpha, given as a getter and setter, owned by <paramref name="owner"/>.</summary>
    public static Tweener Alpha(GameObject owner, Func<float> get, Action<float> set, float to, float duration) =>
        Value(owner, get, set, to, duration);

    /// <summary>Stops every tween of <paramref name="owner"/>; with <paramref name="complete"/> they jump to their ends first.</summary>
    public static void Cancel(GameObject? owner, bool complete = false)
    {
        if (owner != null)
        {
            owner.Scene.FindSystem<TweenSystem>()?.Cancel(owner, complete);
        }
    }

    public static bool IsTweening(GameObject? owner) => owner != null && owner.Scene.FindSystem<TweenSystem>()?.IsTweening(owner) == true;

    /// <summary>Stops every tween of the active scene.</summary>
    public static void CancelAll() => SceneManager.ActiveScene.FindSystem<TweenSystem>()?.CancelAll();

    private static Tweener Start(TweenKind kind, GameObject target, int axis, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(target, new Tweener(kind, target, target.Transform, axis, to, duration));
    }

    private static Tweener Add(GameObject? owner, Tweener tweener)
    {
        if (owner != null && owner.IsDestroyed)
        {
            tweener.Cancel();
            return tweener;
        }

        var scene = owner?.Scene ?? SceneManager.ActiveScene;
        scene.GetSystem<TweenSystem>().Add(tweener);
        return tweener;
    }
}
