/*
 * Builds a one-button tutorial scene in code and connects that button to a TutorialPlaceholder on
 * the canvas, which does the actual finishing.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Content;

/// <summary>A stand-in "Tutorial" until the real one lands: one button that marks the tutorial done and goes on to the menu.</summary>
public static class TutorialPlaceholderScene
{
    /// <summary>
    /// The same text as TutorialScene.Name, so a lookup by name cannot tell the two scenes apart.
    /// </summary>
    public const string Name = "Tutorial";

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Tutorial Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.FromBytes(45, 106, 79));
        background.RectTransform.Stretch();
        UIFactory.Text(background, "Title", "Welcome to Nettlerun!", 64f, new Vector2(0, -160), new Vector2(1000, 100)).Color = Color.White;
        UIFactory.Text(background, "Hint", "Run, jump and stomp. The full tutorial arrives in a later build.", 28f, new Vector2(0, -60), new Vector2(1000, 48)).Color = Color.White;
        var finish = UIFactory.Button(background, "Finish Tutorial Button", "Let's play!", new Vector2(0, 100), new Vector2(320, 80));
        finish.GetComponent<UIImage>()!.Color = Color.FromBytes(255, 190, 11);
        var tutorial = canvas.GameObject.AddComponent<TutorialPlaceholder>();
        // The component gets the button as well as the click, because it disables the button once
        // pressed.
        tutorial.finishButton = finish;
        finish.OnClick.AddListener(tutorial.FinishTutorial);
        // Gives the button the focus, so a keyboard or gamepad can press it without a pointer.
        finish.Select();
    }
}
