using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>A short line near the bottom of the screen that fades out by itself.</summary>
public sealed class MenuToast : Behaviour
{
    public const float ShowSeconds = 2f;

    public UIText? text;
    public GameObject? box;

    private float left;

    /// <summary>Shows the line on the scene's toast; logs it where the scene has none.</summary>
    public static void Show(string message)
    {
        var toast = Objects.FindObjectOfType<MenuToast>(includeInactive: true);
        if (toast is null)
        {
            Log.Info("Toast: " + message);
            return;
        }
        toast.Display(message);
    }

    public string? Shown => box is { ActiveSelf: true } ? text?.Text : null;

    public void Display(string message)
    {
        if (text is not null) text.Text = message;
        box?.SetActive(true);
        left = ShowSeconds;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        // Real time: a paused game still lets the notice go.
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) box?.SetActive(false);
    }
}
