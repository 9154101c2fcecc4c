/*
 * Builds the start-up popup templates and installs the manager that shows them. Install puts a
 * hidden dimming layer on the canvas, then gives the manager that layer and the list from Popups.
 * Popup wraps each entry in a template whose callback assembles the card on the object it
 * receives, so no card exists until a template is run. The callback fills the popup component's
 * fields with the buttons, toggle and tweens it makes, and the small helpers below it build those
 * controls.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.LiveOps;

namespace Nettlerun.Game.Content;

/// <summary>
/// The main menu's start-up popups, in the order of the run: a welcome, the sales, the daily banner, the
/// weekly event, the season discount and the social pages. Each is a card over a dimmed menu.
/// </summary>
public static class StartupNotificationsContent
{
    private static readonly Color Ink = MenuArt.Ink;

    /// <summary>Adds the container and the manager over the menu's canvas; hidden until a run starts.</summary>
    public static EventNotificationManager Install(Component canvas)
    {
        var dim = UIFactory.Image(canvas, "Notification Container", Ink.WithAlpha(0.6f));
        dim.RectTransform.Stretch();
        dim.GameObject.SetActive(false);
        // The manager sits on the canvas object, not on the dimming layer, so switching the layer
        // off does not switch the manager off with it.
        var manager = canvas.GameObject.AddComponent<EventNotificationManager>();
        manager._notifContainer = dim.GameObject;
        // List order is run order, so moving an entry in Popups changes what the player sees
        // first.
        manager._notifList.AddRange(Popups());
        return manager;
    }

    /// <summary>The popups in the order of the run; each template's name is its popup's key.</summary>
    public static Template[] Popups() => new[]
    {
        Popup<NewPlayerNotification>("new_player", "WELCOME!", "Run, jump and stomp your way to the top. Your first matches are waiting.", MenuArt.Leaf),
        Popup<BuyOneGetOneNotification>("buyone_getone", "BUY ONE, GET ONE", "Every costume pack on the store page comes with a second one free.", MenuArt.BombColour, toggle: true,
            p => p.endSaleDate = "31/01/2027 11:59:00 PM"),
        Popup<FirstTopUpNotification>("first_top_up", "FIRST PURCHASE BONUS", "Your first pack from the store page doubles its star tickets.", MenuArt.Gold, toggle: true),
        Popup<DailyFreeBuffNotification>("daily_free_buff", "HOT TIME TODAY", "Matches played in today's hot time give extra experience.", MenuArt.ChestColour, toggle: true),
        Popup<PlayWithGMEventNotification>("play_with_gm", "PLAY WITH THE GAME MASTER", "Every weekend the game master joins quick matches. Beat them for a gift!", MenuArt.StealColour),
        Popup<SeasonPassDiscountNotification>("season_pass_discount", "SEASON PASS SALE", "The premium season pass costs less for a few days.", MenuArt.Gold, toggle: true),
        Popup<SocmedNotification>("socmed", "JOIN THE CREW", "Follow the game for codes, events and match highlights.", MenuArt.StealColour, toggle: true,
            p => { p._fbURL = "https://www.facebook.com/"; p._igURL = "https://www.instagram.com/"; p._dcURL = "https://discord.com/"; }),
    };

    /// <summary>
    /// The type argument picks the popup's behaviour and, through the type tests in the callback,
    /// its extra buttons. With toggle left false, _hideForTodayToggle is not assigned here.
    /// </summary>
    private static Template Popup<T>(string key, string title, string body, Color accent, bool toggle = false, Action<T>? setUp = null)
        where T : EventNotification, new()
        => new("Notifications/" + key, obj =>
        {
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(720, 420);
            var card = obj.AddComponent<UIImage>();
            card.Sprite = MenuArt.Panel();
            card.Color = MenuArt.Cream;
            // Added before the controls because the steps below store them in its fields.
            var popup = obj.AddComponent<T>();
            popup._key = key;

            var band = UIFactory.Image(rect, "Band", accent, new Vector2(0, -150), new Vector2(620, 70));
            var heading = UIFactory.Text(band, "Title", title, 32f, Vector2.Zero, new Vector2(600, 60));
            // Contrast is worked out from the band's colour, so a new accent needs no text colour
            // of its own.
            heading.Color = OnAccent(accent);
            var text = UIFactory.Text(rect, "Body", body, 26f, new Vector2(0, -62), new Vector2(600, 84));
            text.Color = Ink;
            text.Wrap = true;

            // A sale popup leads to its pack on the store page beside its close button.
            var sale = popup as SaleNotificationBase;
            // A lone close button is centred. On a sale card the two centres are 260 apart and
            // each button is 240 wide, which leaves a gap of 20.
            popup._cancelBtn = Wide(rect, "Close Button", "OK", new Vector2(sale is null ? 0 : 130, 140), accent);
            if (sale is not null) sale._buyBtn = Wide(rect, "Buy Button", "TO THE STORE", new Vector2(-130, 140), MenuArt.Leaf);
            if (toggle) popup._hideForTodayToggle = HideForToday(rect);
            if (popup is SocmedNotification social) SocialButtons(rect, social);

            // The popup's own methods are handed over as the callbacks for the end of the show and
            // exit tweens.
            popup._anim = AdOfferWidgets.PanelTweens(popup, popup.OnShowAnimDone, popup.OnExitAnimDone);
            // Runs last, so an entry's own settings, such as a sale's end date or the social
            // links, override anything set above.
            setUp?.Invoke(popup);
        });

    /// <summary>Ink on the light accents (gold, amber), white on the others, so every title and button reads.</summary>
    private static Color OnAccent(Color accent)
        => 0.299f * accent.R + 0.587f * accent.G + 0.114f * accent.B > 0.62f ? Ink : Color.White;

    private static Button Wide(RectTransform card, string name, string label, Vector2 position, Color colour)
    {
        var button = UIFactory.Button(card, name, label, position, new Vector2(240, 58));
        button.Image!.Color = colour;
        if (button.GetComponentInChildren<UIText>() is { } text)
        {
            text.Color = OnAccent(colour);
            text.FontSize = 26f;
        }
        return button;
    }

    /// <summary>
    /// Builds the strip from the card's centre line: the box covers x -155 to -125 and the label
    /// -120 to 160, both inside the strip's half width of 165.
    /// </summary>
    private static Toggle HideForToday(RectTransform card)
    {
        var back = UIFactory.Image(card, "Hide For Today", Ink.WithAlpha(0.08f), new Vector2(0, 64), new Vector2(330, 44));
        var toggle = back.GameObject.AddComponent<Toggle>();
        var box = UIFactory.Image(back, "Box", Color.White, new Vector2(-140, 0), new Vector2(30, 30));
        // The check mark is the toggle's graphic; at 18 inside a box of 30 it leaves a border of
        // 6.
        toggle.Graphic = UIFactory.Image(box, "Check", MenuArt.Leaf, Vector2.Zero, new Vector2(18, 18));
        var label = UIFactory.Text(back, "Label", "Don't show again today", 22f, new Vector2(20, 0), new Vector2(280, 34));
        label.Color = Ink;
        return toggle;
    }

    /// <summary>
    /// Buttons 180 wide at a spacing of 200 leave gaps of 20. Their row, 48 high around y 12, ends
    /// at 36, just short of the toggle strip that starts at 42, so there is little room to make
    /// either taller.
    /// </summary>
    private static void SocialButtons(RectTransform card, SocmedNotification social)
    {
        social._fbButton = Small(card, "Facebook", new Vector2(-200, 12));
        social._igButton = Small(card, "Instagram", new Vector2(0, 12));
        social._dcButton = Small(card, "Discord", new Vector2(200, 12));
    }

    private static Button Small(RectTransform card, string label, Vector2 position)
    {
        var button = UIFactory.Button(card, label + " Button", label, position, new Vector2(180, 48));
        button.Image!.Color = Ink;
        // The fill is the fixed ink colour, so the label is plain white without the contrast test
        // that Wide needs.
        if (button.GetComponentInChildren<UIText>() is { } text) text.Color = Color.White;
        return button;
    }
}
