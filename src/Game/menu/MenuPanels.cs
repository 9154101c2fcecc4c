using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The menu's open pop-up panels, newest on top: while any is open the screen behind takes no input, the back key
/// (Escape or the gamepad's B) closes the top one, and closing one gives the focus back to where it was.
/// </summary>
public sealed class MenuPanels : Behaviour
{
    private readonly List<Entry> open = new();

    /// <summary>The screen behind the panels.</summary>
    public CanvasGroup? contentGroup;

    /// <summary>Where the focus goes when the control that opened a panel is gone.</summary>
    public Func<Selectable?>? DefaultFocus { get; set; }

    public bool AnyOpen
    {
        get
        {
            Prune();
            return open.Count > 0;
        }
    }

    public bool IsOpen(GameObject? layout) => layout is not null && IndexOf(layout) >= 0;

    /// <summary>Shows a panel over the others. A null back action makes the back key do nothing while it is on top.</summary>
    public void Show(GameObject? layout, Selectable? focus, Action? onBack)
    {
        if (layout is null) return;
        int index = IndexOf(layout);
        if (index >= 0) open.RemoveAt(index);
        var selected = UISystem.For(Runtime).CurrentSelected;
        open.Add(new Entry(layout, index >= 0 || IsInside(selected, layout) ? null : selected, onBack));
        layout.SetActive(true);
        if (contentGroup is not null) contentGroup.Interactable = false;
        focus?.Select();
    }

    /// <summary>Takes a panel off (it may stay visible while it animates out) and returns the focus.</summary>
    public void Hide(GameObject? layout, bool deactivate = true)
    {
        if (layout is null) return;
        int index = IndexOf(layout);
        GameObject? back = index >= 0 ? open[index].ReturnFocus : null;
        if (index >= 0) open.RemoveAt(index);
        if (deactivate) layout.SetActive(false);
        Prune();
        if (contentGroup is not null) contentGroup.Interactable = open.Count == 0;
        if (index < 0) return;
        Refocus(back);
    }

    /// <summary>The back key: true when a panel took it (closed, or kept open because it cannot be dismissed).</summary>
    public bool Back()
    {
        Prune();
        if (open.Count == 0) return false;
        open[^1].OnBack?.Invoke();
        return true;
    }

    private void Refocus(GameObject? back)
    {
        if (back.IsAlive() && back!.ActiveInHierarchy && back.GetComponent<Selectable>() is { } previous)
        {
            previous.Select();
            return;
        }
        var fallback = open.Count > 0 ? FirstSelectable(open[^1].Layout) : DefaultFocus?.Invoke();
        fallback?.Select();
    }

    private static Selectable? FirstSelectable(GameObject layout)
    {
        foreach (var selectable in layout.GetComponentsInChildren<Selectable>())
            if (selectable.IsInteractable()) return selectable;
        return null;
    }

    private static bool IsInside(GameObject? obj, GameObject layout)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == layout) return true;
        return false;
    }

    private int IndexOf(GameObject layout)
    {
        for (int i = 0; i < open.Count; i++)
            if (open[i].Layout == layout) return i;
        return -1;
    }

    // A panel switched off by its own tween or button leaves the stack.
    private void Prune()
    {
        for (int i = open.Count - 1; i >= 0; i--)
            if (!open[i].Layout.IsAlive() || !open[i].Layout.ActiveSelf) open.RemoveAt(i);
        if (open.Count == 0 && contentGroup is not null) contentGroup.Interactable = true;
    }

    private readonly record struct Entry(GameObject Layout, GameObject? ReturnFocus, Action? OnBack);
}
