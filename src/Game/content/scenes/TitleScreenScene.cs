/*
 * Registers and builds the title scene, from the camera and the canvas to the panels and the
 * sign-in dialog. Build creates the widgets first, then fills the fields of a TitleSceneManager
 * whose object is kept inactive, connects the buttons to its handlers, and switches it on as the
 * very last step. Panel makes the four message cards, each with its own set of named tweens, while
 * OfflineAccountDialog sets up a separate dialog that the manager gets no reference to. What is
 * visible after that is decided by the manager and the dialog, since the sign-in buttons, panels
 * and notice all start hidden.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Title Screen": the painted sky and logo, the Google and guest sign-in buttons (Facebook hidden), the
/// "logging in" text, the retry, maintenance, update and sign-in-failed panels with their tweens, and the
/// offline-account dialog of the sign-in stand-in, all wired to the start-up gate.
/// </summary>
public static class TitleScreenScene
{
    public const string Name = "Title Screen";
    public const string LoggingInText = "Logging in...";

    private static readonly Color Ink = Color.FromBytes(36, 28, 72);
    private static readonly Color Card = Color.FromBytes(255, 248, 232);

    /// <summary>
    /// Only files Build under the scene's name; nothing is created until the scene is loaded
    /// through the catalogue.
    /// </summary>
    public static void Register(EngineRuntime runtime) => runtime.Scenes.Catalogue.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.FromBytes(88, 160, 236);

        // The process-wide services exist before the gate subscribes to them.
        _ = FirebaseInit.Instance;
        _ = VTFirebaseAnalytics.Instance;
        _ = VTFirebaseAuth.Instance;
        _ = VTFirebaseFirestore.Instance;

        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas("Title Canvas");

        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = TitleArt.Background();
        background.RectTransform.Stretch();
        background.RaycastTarget = false;

        var logo = UIFactory.Image(canvas, "Logo", Color.White, new Vector2(0, -170), new Vector2(520, 180));
        logo.Sprite = TitleArt.Logo();
        logo.RaycastTarget = false;
        var logoSet = logo.GameObject.AddComponent<TweenSet>();
        // Bobs without end: v runs from 0 to 1 in 1.6 seconds and back again, moving the logo
        // between y -170 and y -162. The -170 repeats the position given above, so change both
        // together or the logo jumps when the tween starts.
        logoSet.Add("bob", () => Tweening.Value(0f, 1f, 1.6f, v => logo.RectTransform.AnchoredPosition = new Vector2(0, -170 + 8 * v))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)).AutoPlay = true;

        var google = SignInButton(canvas, "Google Sign In Button", "Sign in with Google", new Vector2(-150, 170), Color.White);
        var guest = SignInButton(canvas, "Guest Sign In Button", "Play as Guest", new Vector2(150, 170), Color.FromBytes(255, 214, 92));
        var facebook = SignInButton(canvas, "Facebook Sign In Button", "Sign in with Facebook", new Vector2(0, 245), Color.FromBytes(66, 103, 178));
        // Keyboard and gamepad focus starts on the guest button, even though that button is still
        // hidden when the scene is built.
        events.FirstSelectedGameObject = guest.GameObject;

        var loggingIn = UIFactory.Text(canvas, "Logging In Text", LoggingInText, 30f, new Vector2(0, 170), new Vector2(500, 50));
        loggingIn.Color = Ink;
        var notice = UIFactory.Image(canvas, "Saved Sign In Notice", Card.WithAlpha(0.92f), new Vector2(0, 100), new Vector2(640, 40));
        notice.RaycastTarget = false;
        var noticeText = UIFactory.Text(notice, "Text", TitleSceneManager.SavedSignInUnreadableMessage, 20f);
        noticeText.RectTransform.Stretch(8f);
        noticeText.Color = Ink;
        noticeText.RaycastTarget = false;
        // Off by default, so a player without a sign-in problem does not see the message.
        notice.GameObject.SetActive(false);

        var managerObject = new GameObject("Title Scene Manager");
        // Kept inactive until the end of Build. The manager's fields, the button handlers and the
        // panels are put in place while it is off, so it starts with a complete set; any new field
        // should be filled before the object is switched on.
        managerObject.SetActive(false);
        managerObject.AddComponent<AndroidUpdateManager>();
        var manager = managerObject.AddComponent<TitleSceneManager>();
        var connection = new GameObject("Internet Connection").AddComponent<InternetConnection>();
        new GameObject("Firebase Messaging").AddComponent<VTFirebaseMessaging>();

        manager.internetConnection = connection;
        manager.googleSignInBtn = google.Image;
        manager.guestSignInBtn = guest.Image;
        manager.facebookSignInBtn = facebook.Image;
        manager.loggingInTxt = loggingIn;
        manager.savedSignInNotice = notice.GameObject;
        // Panel hands back its message text through the out parameter. Three of the panels keep
        // their wording and drop it; only the login failure below passes it on, so that its
        // message can be changed later.
        manager.retryConnectionPanel = Panel(canvas, "Retry Connection", "Connection Problem",
            "We could not reach the game servers.\nCheck your connection and try again.", "Retry", out _);
        manager.maintenancePanel = Panel(canvas, "Maintenance", "Maintenance",
            "The game is being improved right now.\nPlease come back a little later.", "OK", out _);
        manager.updateAppsPanel = Panel(canvas, "Update Apps", "Update Required",
            "A new version of the game is out.\nPlease update to keep playing.", "Update", out _);
        manager.loginFailedPanel = Panel(canvas, "Login Failed", "Login Failed", TitleSceneManager.LoginFailedMessage, "OK", out var failedMessage);
        manager.loginFailedMsg = failedMessage;

        // From here on the handlers refer to the panels stored in the manager, so this wiring has
        // to come after those fields are filled.
        Wire(google, manager.OnGoogleLoginBtnClick);
        Wire(guest, manager.OnGuestLoginBtnClick);
        Wire(facebook, manager.OnFBLoginBtnClick);
        Wire(manager.retryConnectionPanel.Button!, manager.OnRetryBtnConnectionClick);
        Wire(manager.maintenancePanel.Button!, manager.OnMaintenanceBtnClick);
        Wire(manager.updateAppsPanel.Button!, manager.OnUpdateBtnClick);
        Wire(manager.loginFailedPanel.Button!, manager.OnLoginFailedBtnClick);
        // Escape (or B) dismisses the sign-in failure as its OK button does; the other panels lead somewhere, so only their button does.
        var loginFailed = manager.loginFailedPanel;
        loginFailed.Layout.AddComponent<UIEventTrigger>().Cancelled.AddListener(() =>
        {
            // Keeps Escape to the same rule as the button: while the button cannot be pressed, for
            // instance during a transition, the key does nothing either.
            if (loginFailed.Button!.IsInteractable()) manager.OnLoginFailedBtnClick();
        });
        // Leaving the maintenance and update panels opens their link and closes the app.
        var maintenance = manager.maintenancePanel;
        var update = manager.updateAppsPanel;
        // Runs when the hide tween completes, not at the press, so the card has faded before the
        // link opens. The IsShown test skips the link if the panel has been shown again by then.
        maintenance.Tweens!.Get(TitlePanel.HideTween)!.Completed += () =>
        {
            if (!maintenance.IsShown) manager.OpenMaintenanceUrl();
        };
        update.Tweens!.Get(TitlePanel.HideTween)!.Completed += () =>
        {
            if (!update.IsShown) manager.OpenUpdateAppsUrl();
        };

        // Nothing to press until the gate reaches sign-in.
        SetVisible(google, false);
        SetVisible(guest, false);
        SetVisible(facebook, false);

        OfflineAccountDialog(canvas);
        // Over everything else: the tutorial's way in.
        var titleUI = canvas.GameObject.AddComponent<TitleSceneUI>();
        titleUI.curtain = CurtainTransitionFactory.Create(canvas, Color.FromBytes(190, 40, 60));
        // Last on purpose: the manager comes alive only now, with its references, listeners,
        // dialog and curtain ready.
        managerObject.SetActive(true);
    }

    private static Button SignInButton(Canvas canvas, string name, string label, Vector2 position, Color colour)
    {
        var button = UIFactory.Button(canvas, name, label, position, new Vector2(270, 64));
        button.Image!.Color = colour;
        var text = button.GetComponentInChildren<UIText>()!;
        text.FontSize = 24f;
        // Picks a readable label by adding up the channels, each from 0 to 1. The blue button
        // gives (66 + 103 + 178) / 255, about 1.36, which is below 1.5 and gets white text; the
        // yellow one gives about 2.2 and the white one 3, so both get ink.
        text.Color = colour.R + colour.G + colour.B < 1.5f ? Color.White : Ink;
        return button;
    }

    private static void SetVisible(Button button, bool visible) => button.GameObject.SetActive(visible);

    private static void Wire(Button button, Action action) => button.OnClick.AddListener(action);

    /// <summary>A dimmed layout with a card: title, message and one button; "show" pops it in, "hide" fades it and turns the layout off.</summary>
    private static TitlePanel Panel(Canvas canvas, string name, string title, string message, string buttonLabel, out UIText messageText)
    {
        var layout = UIFactory.Image(canvas, name + " Layout", Color.FromBytes(10, 8, 24, 140));
        layout.RectTransform.Stretch();
        var card = UIFactory.Image(layout, name + " Panel", Card, Vector2.Zero, new Vector2(600, 320));
        // The group sits on the card, so one alpha value fades the card, its texts and its button
        // together. The dim layer behind is the parent and does not fade with them.
        var group = card.GameObject.AddComponent<CanvasGroup>();
        var heading = UIFactory.Text(card, "Title", title, 36f, new Vector2(0, -110), new Vector2(560, 50));
        heading.Color = Ink;
        messageText = UIFactory.Text(card, "Message", message, 24f, new Vector2(0, -10), new Vector2(560, 130));
        messageText.Color = Ink;
        messageText.Wrap = true;
        var button = UIFactory.Button(card, name + " Button", buttonLabel, new Vector2(0, 105), new Vector2(220, 60));
        button.Image!.Color = Color.FromBytes(255, 140, 66);

        var rect = card.RectTransform;
        var tweens = card.GameObject.AddComponent<TweenSet>();
        // Scale goes from 0.6 to 1 as v goes from 0 to 1. OutBack overshoots before it settles, so
        // at v = 1.1 the card is briefly at 1.04. Unscaled time keeps the panels moving even when
        // the game's time scale is zero. The callback makes the button usable, which ties pressing
        // it to the show tween.
        tweens.Add(TitlePanel.ShowTween, () => Tweening.Value(0f, 1f, 0.3f, v =>
        {
            rect.LocalScale = new Vector2(0.6f + 0.4f * v);
            group.Alpha = v;
        }).SetEase(Ease.OutBack).SetUnscaled(), () => button.Interactable = true);
        tweens.Add(TitlePanel.ExitScaleTween, () => Tweening.Value(1f, 0.85f, 0.2f, v => rect.LocalScale = new Vector2(v)).SetUnscaled());
        // Created between the tweens because each needs the other: the panel takes the tween set,
        // and the hide tween below needs the panel's OnHidden.
        var panel = new TitlePanel(layout.GameObject, tweens, button);
        tweens.Add(TitlePanel.HideTween, () => Tweening.Value(1f, 0f, 0.2f, v => group.Alpha = v).SetUnscaled(), panel.OnHidden);
        tweens.Add(TitlePanel.PunchTween, () => rect.Transform.PunchScale(new Vector3(0.08f, 0.08f, 0), 0.3f).SetUnscaled());
        // Built hidden. It is the whole layout that goes off, dim layer included, so a panel that
        // is not shown covers nothing.
        layout.GameObject.SetActive(false);
        return panel;
    }

    private static void OfflineAccountDialog(Canvas canvas)
    {
        // The holder stays active so the dialog hears requests while its layout is hidden.
        var holder = UIFactory.Rect(canvas, "Offline Account Dialog").Stretch();
        // The dim layer and the card hang under this object, so one switch shows or hides the
        // whole dialog without stopping the component on the holder.
        var layout = UIFactory.Image(holder, "Offline Account Layout", Color.FromBytes(10, 8, 24, 160));
        layout.RectTransform.Stretch();
        var card = UIFactory.Image(layout, "Offline Account Panel", Card, Vector2.Zero, new Vector2(640, 360));
        var title = UIFactory.Text(card, "Title", "Offline account", 32f, new Vector2(0, -140), new Vector2(600, 44));
        title.Color = Ink;
        // Starts empty, as the error line below does; the dialog component gets both texts and
        // supplies the words.
        var message = UIFactory.Text(card, "Message", string.Empty, 20f, new Vector2(0, -70), new Vector2(600, 90));
        message.Color = Ink;
        message.Wrap = true;

        var fieldImage = UIFactory.Image(card, "Email Field", Color.White, new Vector2(0, 10), new Vector2(520, 52));
        var field = fieldImage.GameObject.AddComponent<InputField>();
        var fieldText = UIFactory.Text(fieldImage, "Text", string.Empty, 24f);
        fieldText.RectTransform.Stretch(10f);
        fieldText.Alignment = TextAnchor.MiddleLeft;
        fieldText.Color = Ink;
        var placeholder = UIFactory.Text(fieldImage, "Placeholder", "name@example.com", 24f);
        placeholder.RectTransform.Stretch(10f);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Color = Ink.WithAlpha(0.4f);
        // The field needs both texts: one for what is typed, the other for the faint example. They
        // share the same stretch and alignment, so the typed text appears exactly where the
        // example stood.
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 254;

        var error = UIFactory.Text(card, "Error", string.Empty, 20f, new Vector2(0, 60), new Vector2(600, 30));
        error.Color = Color.FromBytes(200, 40, 40);
        var ok = UIFactory.Button(card, "OK Button", "Sign in", new Vector2(-120, 125), new Vector2(200, 56));
        ok.Image!.Color = Color.FromBytes(255, 140, 66);
        var cancel = UIFactory.Button(card, "Cancel Button", "Cancel", new Vector2(120, 125), new Vector2(200, 56));

        layout.GameObject.SetActive(false);
        // The holder is already active when the component is added, so the dialog cannot count on
        // these fields in code that runs during the adding itself. The layout was switched off
        // just before, so the dialog begins closed.
        var dialog = holder.GameObject.AddComponent<OfflineAccountDialogUI>();
        dialog.layout = layout.GameObject;
        dialog.titleText = title;
        dialog.messageText = message;
        dialog.errorText = error;
        dialog.emailField = field;
        dialog.okButton = ok;
        dialog.cancelButton = cancel;
    }
}
