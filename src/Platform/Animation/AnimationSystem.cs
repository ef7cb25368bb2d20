namespace Tamerok.Platform;

/// <summary>
/// Poses the bones of every enabled <see cref="Animator"/> once per frame, after the tweens and before the
/// after-update callbacks (frame step 7), in the order the animators were enabled.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    // PERF: room for the animators of a crowded level (each figure and animal has one), so enabling one does not grow it.
    private readonly List<Animator> animators = new(256);
    private bool anyRemoved;

    /// <summary>Number of animators that pose bones each frame.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var a in animators) if (a.Registered) n++;
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        animator.Registered = true;
        if (animator.InSystemList) return;
        animator.InSystemList = true;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        animator.Registered = false;
        anyRemoved = true;
    }

    /// <inheritdoc />
    protected internal override void Animate(float deltaTime)
    {
        // By index: an event mark may enable another animator, which joins at the end.
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.Registered) continue;
            try
            {
                a.Tick(deltaTime);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"{a}.Animate");
            }
        }
        if (!anyRemoved) return;
        anyRemoved = false;
        animators.RemoveAll(static a => !a.Registered && Unlist(a));
    }

    private static bool Unlist(Animator a)
    {
        a.InSystemList = false;
        return true;
    }
}
