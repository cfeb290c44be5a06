using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator on an active object once per frame, after the waiting
/// routines: state time advances, animation events crossed this frame fire, transitions are taken
/// and clip poses are applied. Animators join in OnEnable and leave in OnDisable.
/// </summary>
public sealed class AnimatorSystem : IEngineSystem
{
    private readonly List<Animator?> animators = new(64);
    private bool hasHoles;

    public int Order => 200;

    /// <summary>Animators currently evaluated.</summary>
    public int Count { get; private set; }

    internal void Register(Animator animator)
    {
        if (animator.systemIndex >= 0) return;
        animator.systemIndex = animators.Count;
        animators.Add(animator);
        Count++;
    }

    internal void Unregister(Animator animator)
    {
        int i = animator.systemIndex;
        if (i < 0) return;
        animators[i] = null;
        animator.systemIndex = -1;
        hasHoles = true;
        Count--;
    }

    public void Advance(float deltaTime)
    {
        // Animators registered by an animation event this frame start next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a != null && a.IsActiveAndEnabled) a.Evaluate(deltaTime);
        }
        if (hasHoles) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        hasHoles = false;
    }
}
