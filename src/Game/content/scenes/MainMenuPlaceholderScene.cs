using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Content;

/// <summary>
/// A stand-in "Main Menu" until the real one lands: the signed-in player's name, level, coins and star tickets,
/// and the start-up flag the loading scene waits for.
/// </summary>
public static class MainMenuPlaceholderScene
{
    public const string Name = "Main Menu";

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Main Menu Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.FromBytes(40, 52, 98));
        background.RectTransform.Stretch();
        UIFactory.Text(background, "Title", "NETTLERUN", 80f, new Vector2(0, -230), new Vector2(900, 120)).Color = Color.FromBytes(255, 190, 11);
        var info = canvas.GameObject.AddComponent<MainMenuPlaceholder>();
        // Every arrival at the menu puts a character whose costume trial has ended back into its default costume.
        canvas.GameObject.AddComponent<Nettlerun.Game.Core.TrialCosmeticsManager>();
        info.playerName = Line(background, "Player Name", -110, 48f);
        info.playerLevel = Line(background, "Player Level", -40, 34f);
        info.coins = Line(background, "Coins", 20, 34f);
        info.starTickets = Line(background, "Star Tickets", 80, 34f);
        UIFactory.Text(background, "Note", "Matches, shop and profile arrive in later builds.", 24f, new Vector2(0, 250), new Vector2(900, 40)).Color = Color.White.WithAlpha(0.7f);
        info.fade = LoadingScreenScene.BuildFade(canvas);
    }

    private static UIText Line(Component parent, string name, float y, float size)
    {
        var text = UIFactory.Text(parent, name, string.Empty, size, new Vector2(0, y), new Vector2(900, size + 16));
        text.Color = Color.White;
        return text;
    }
}
