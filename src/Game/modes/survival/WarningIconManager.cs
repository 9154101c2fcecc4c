using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Puts a challenge's warning icon on the screen where the challenge will come from.</summary>
public class WarningIconManager : Behaviour
{
    protected RectTransform? _container;

    public static event Action<Vector3>? OnWarningIconShown;

    /// <summary>The screen-filling object the icons are placed in (top-left origin, y down).</summary>
    public RectTransform? Container { get => _container; set => _container = value; }

    public static void ShowWarningIcon(Vector3 position) => OnWarningIconShown?.Invoke(position);

    public virtual WarningIcon? SpawnWarningIcon(Func<WarningIcon> template, Vector3 worldPosition, IEnviromentalChallenge challenge)
    {
        var camera = Camera.Main;
        var screen = camera is null ? new Vector2(worldPosition.X, worldPosition.Y) : camera.WorldToScreenPoint(new Vector2(worldPosition.X, worldPosition.Y));
        var icon = template();
        var rect = RectTransform.Of(icon.GameObject);
        if (_container is not null) icon.Transform.SetParent(_container.Transform, false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = screen;
        icon.SetChallenge(challenge);
        return icon;
    }
}
