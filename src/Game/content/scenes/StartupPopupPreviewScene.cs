using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.LiveOps;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Start-up Popup KEY", for development and screenshots: one start-up popup of the menu, opened by its key
/// over the menu's backdrop whatever its conditions, as a menu button reopens one.
/// </summary>
public static class StartupPopupPreviewScene
{
    public const string NamePrefix = "Start-up Popup ";

    public static void Register(SceneCatalogue catalogue)
    {
        foreach (var popup in StartupNotificationsContent.Popups())
        {
            string key = popup.Name;
            catalogue.Register(NamePrefix + key, _ => Build(key));
        }
    }

    private static void Build(string key)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas(NamePrefix + key);
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();
        var opener = canvas.GameObject.AddComponent<OpenByKey>();
        opener.Manager = StartupNotificationsContent.Install(canvas);
        opener.Key = key;
    }

    /// <summary>Opens the popup on the first frame, and keeps the menu's own run from starting beside it.</summary>
    private sealed class OpenByKey : Behaviour
    {
        public EventNotificationManager? Manager;
        public string Key = string.Empty;

        protected override void Update()
        {
            Enabled = false;
            if (Manager is null) return;
            Manager._isOpeningTransition = true;
            Manager.ShowNotificationOnce(Key);
        }
    }
}
