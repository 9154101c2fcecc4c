/*
 * Plays one of two tween sets and reports its end through a flag that callers poll. Both play
 * methods first hook up the completion handlers, then activate the set's object and restart its
 * tweens. A missing set makes the call do nothing, and its flag is not raised.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;

namespace Nettlerun.Game.Startup;

/// <summary>A tween-driven fade. The tweens' completions raise the two flags; their readers clear them.</summary>
public class DOTransition : Behaviour, ITransition
{
    public TweenSet? openingTransition;
    public TweenSet? closingTransition;
    /// <summary>
    /// Keeps replays from adding the completion handlers again.
    /// </summary>
    private bool wired;

    public bool OpeningTransitionComplete { get; set; }

    public bool ClosingTransitionComplete { get; set; }

    public virtual void PlayOpeningTransition()
    {
        Wire();
        if (openingTransition is null) return;
        openingTransition.GameObject.SetActive(true);
        openingTransition.RestartAll();
    }

    public virtual void PlayClosingTransition()
    {
        Wire();
        if (closingTransition is null) return;
        closingTransition.GameObject.SetActive(true);
        closingTransition.RestartAll();
    }

    public virtual void PlayClosingTransition(string sceneName) => throw new NotImplementedException();

    public virtual void DisableObject() => DisableOpeningTransition();

    public void DisableClosingTransition() => closingTransition?.GameObject.SetActive(false);

    public void DisableOpeningTransition() => openingTransition?.GameObject.SetActive(false);

    /// <summary>
    /// Runs on the first play of either kind and covers both sets, so assign both before then; a
    /// set assigned later gets no handlers. Each clip has its own handler, so the first to finish
    /// raises the flag.
    /// </summary>
    private void Wire()
    {
        if (wired) return;
        wired = true;
        if (openingTransition is not null)
            foreach (var clip in openingTransition.Clips) clip.Completed += () => OpeningTransitionComplete = true;
        if (closingTransition is not null)
            foreach (var clip in closingTransition.Clips) clip.Completed += () => ClosingTransitionComplete = true;
    }
}
