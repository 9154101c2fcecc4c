/*
 * Redraws each marker every frame from its own join and selection flags, then works out whether
 * the game may start. The two player totals and the scene name are only read here, so other code
 * has to keep them current. While the start condition holds, a Player1 pause press loads the
 * destination scene.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The marker form as a whole: shows or stills each marker, and opens the next scene once every joined player has selected.</summary>
public sealed class CharacterSelectController : Behaviour
{
    public GameObject[] playerSelectionMarker = Array.Empty<GameObject>();
    public int totalPlayerJoined = 1;
    public int totalPlayerSelected;
    public string destinationSceneName = string.Empty;

    public bool startTheGame { get; private set; }

    protected override void Update()
    {
        foreach (var marker in playerSelectionMarker)
        {
            if (marker.GetComponent<MarkerSlotDetection>() is not { } detection) continue;
            var movement = marker.GetComponent<CharacterSelectMovement>();
            if (detection.hasJoin && !detection.hasSelected) Show(marker, movement, visible: true, canMove: true);
            else if (detection.hasJoin) Show(marker, movement, visible: true, canMove: false);
            else Show(marker, movement, visible: false, canMove: false);
        }
        // One player alone can't start: 1 joined with 1 selected gives false, 2 with 2 gives true,
        // 3 with 2 gives false.
        startTheGame = totalPlayerJoined > 1 && totalPlayerSelected == totalPlayerJoined;
        if (!startTheGame || !InputBindings.GetButtonDown(Runtime.Input, "Player1_Pause")) return;
        Log.Info("Change Scene");
        // A name missing from the catalogue loads nothing; the press is only logged.
        if (Runtime.Scenes.Catalogue.Contains(destinationSceneName)) Runtime.Scenes.LoadScene(destinationSceneName);
    }

    /// <summary>
    /// Visibility goes through the image and the first child; the marker object itself is not
    /// switched off.
    /// </summary>
    private static void Show(GameObject marker, CharacterSelectMovement? movement, bool visible, bool canMove)
    {
        if (movement is not null) movement.canMove = canMove;
        if (marker.GetComponent<UIImage>() is { } image) image.Enabled = visible;
        if (marker.Transform.ChildCount > 0) marker.Transform.GetChild(0).GameObject.SetActive(visible);
    }
}
