using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Puts a challenge's warning icon on the screen where the challenge will come from.</summary>
public class WarningIconManager : Behaviour
{
    protected RectTransform? _container;

    // Icons whose countdown ended, by the template that made them: a volley reuses them.
    private readonly Dictionary<Func<WarningIcon>, Stack<WarningIcon>> _freeIcons = new();
    // How many icons each template has made, so preparing twice does not make a second set.
    private readonly Dictionary<Func<WarningIcon>, int> _made = new();

    public static event Action<Vector3>? OnWarningIconShown;

    /// <summary>The screen-filling object the icons are placed in (top-left origin, y down).</summary>
    public RectTransform? Container { get => _container; set => _container = value; }

    public static void ShowWarningIcon(Vector3 position) => OnWarningIconShown?.Invoke(position);

    public virtual WarningIcon? SpawnWarningIcon(Func<WarningIcon> template, Vector3 worldPosition, IEnviromentalChallenge challenge)
    {
        var camera = Camera.Main;
        var screen = camera is null ? new Vector2(worldPosition.X, worldPosition.Y) : camera.WorldToScreenPoint(new Vector2(worldPosition.X, worldPosition.Y));
        var icon = Take(template);
        var rect = RectTransform.Of(icon.GameObject);
        if (_container is not null && icon.Transform.Parent != _container.Transform) icon.Transform.SetParent(_container.Transform, false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = screen;
        icon.SetChallenge(challenge);
        return icon;
    }

    /// <summary>
    /// Makes hidden icons of the template up front until it has made <paramref name="count"/>, so that the
    /// warnings of a match reuse them instead of making icons mid-play; more are still made when a volley needs them.
    /// </summary>
    public void Prepare(Func<WarningIcon> template, int count)
    {
        while (_made.GetValueOrDefault(template) < count) Return(Make(template));
    }

    /// <summary>Hides an icon whose countdown ended and keeps it for the next warning made by the same template.</summary>
    internal void Return(WarningIcon icon)
    {
        if (icon.Template is null || icon.GameObject.IsDestroyPending) return;
        icon.GameObject.SetActive(false);
        if (!_freeIcons.TryGetValue(icon.Template, out var free)) _freeIcons[icon.Template] = free = new Stack<WarningIcon>();
        free.Push(icon);
    }

    private WarningIcon Take(Func<WarningIcon> template)
    {
        if (_freeIcons.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var reused = free.Pop();
                if (!reused.IsAlive() || reused.GameObject.IsDestroyPending) continue;
                reused.GameObject.SetActive(true);
                return reused;
            }
        }
        return Make(template);
    }

    private WarningIcon Make(Func<WarningIcon> template)
    {
        var icon = template();
        icon.Pool = this;
        icon.Template = template;
        _made[template] = _made.GetValueOrDefault(template) + 1;
        if (_container is not null) icon.Transform.SetParent(_container.Transform, false);
        return icon;
    }
}
