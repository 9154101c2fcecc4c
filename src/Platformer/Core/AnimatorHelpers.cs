/*
 * Forwards a value to an Animator only after checking the name against the set of registered
 * parameters that the caller owns and passes in.
 */
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Writes animator parameters only when they were registered, so missing ones cost nothing.</summary>
public static class AnimatorHelpers
{
    public static void UpdateAnimatorBool(Animator? animator, string name, bool value, HashSet<string> registered)
    {
        // The null test runs first, so without an animator the set is not read; with one, the set
        // must not be null.
        if (animator is null || !registered.Contains(name)) return;
        animator.SetBool(name, value);
    }

    public static void UpdateAnimatorTrigger(Animator? animator, string name, HashSet<string> registered)
    {
        // An unregistered trigger is dropped, not queued, so registering its name later does not
        // fire it.
        if (animator is null || !registered.Contains(name)) return;
        animator.SetTrigger(name);
    }

    public static void UpdateAnimatorFloat(Animator? animator, string name, float value, HashSet<string> registered)
    {
        if (animator is null || !registered.Contains(name)) return;
        animator.SetFloat(name, value);
    }

    public static void UpdateAnimatorInteger(Animator? animator, string name, int value, HashSet<string> registered)
    {
        if (animator is null || !registered.Contains(name)) return;
        animator.SetInteger(name, value);
    }
}
