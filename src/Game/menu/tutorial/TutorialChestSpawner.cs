/*
 * Places the practice chest at a fixed position instead of a drawn one. Initialization resolves
 * the chest, its collider and its first child; SpawnChest then starts ActivateRandomTile with
 * index 0, which shows them one frame later. Unless _tutorialChest is assigned beforehand,
 * Initialization has to run first, or the coroutine ends without showing anything.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Modes.Chest;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice's chest spawner: one chest, at the first position, at once.</summary>
public class TutorialChestSpawner : ChestSpawner
{
    public TutorialChest? _tutorialChest;

    public override void Initialization()
    {
        if (chestPositions.Count == 0) return;
        // An assigned practice chest wins; otherwise the inherited chest is used if it is of the
        // practice type.
        _tutorialChest ??= chest as TutorialChest;
        if (_tutorialChest is not null)
        {
            _boxCollider2D = _tutorialChest.GetComponent<BoxCollider2D>();
            chestObject = _tutorialChest.Transform.ChildCount > 0 ? _tutorialChest.Transform.GetChild(0).GameObject : null;
        }
        DeactivateAllTile();
        _chestExist = false;
    }

    public override void SpawnChest() => StartCoroutine(ActivateRandomTile(0));

    public override IEnumerator ActivateRandomTile(int randomPos)
    {
        _chestExist = true;
        yield return null;
        // With one position, index 0 passes and index 1 ends here, which also covers an empty
        // list.
        if (_tutorialChest is null || randomPos >= chestPositions.Count) yield break;
        _currentChestPosition = randomPos;
        var at = chestPositions[randomPos].Position;
        if (spawnEffect is not null)
        {
            spawnEffect.Transform.Position = at;
            spawnEffect.Play();
        }
        _tutorialChest.GameObject.SetActive(true);
        _tutorialChest.PlaceAt(at);
        if (_boxCollider2D is not null) _boxCollider2D.Enabled = true;
        chestObject?.SetActive(true);
    }

    /// <summary>The practice never places a second chest.</summary>
    public override void CheckRandomTile()
    {
    }
}
