/*
 * Narrows the box spawner to the practice's single box. StartPlacing runs ActivateRandomTile,
 * which waits a frame, moves letterTile to the chosen position and switches it on. After a hit,
 * CheckRandomTile lowers the hit flag, remembers the position and deactivates the tile, without
 * asking for a new placement itself.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice's box spawner: places the box at once, and only once.</summary>
public class TutorialWordTileSpawner : WordTileSpawner
{
    protected override void Awake()
    {
        // Set before base.Awake, so whatever runs there already sees the flag.
        isTutorial = true;
        base.Awake();
    }

    public override void CheckRandomTile()
    {
        if (letterTile is null || !letterTile.IsHit) return;
        letterTile.IsHit = false;
        if (_currentTilePosition >= 0) _previousPosition = _currentTilePosition;
        DeactivateAllTile();
    }

    protected override void StartPlacing(int randomPos) => StartCoroutine(ActivateRandomTile(randomPos));

    public override IEnumerator ActivateRandomTile(int randomPos)
    {
        yield return null;
        // Without a tile or with an index outside the position list, the coroutine ends before any
        // state changes.
        if (letterTile is null || randomPos < 0 || randomPos >= letterTilePositions.Count) yield break;
        _boxCollider2D = letterTile.GetComponent<Collider2D>();
        _theTile = letterTile.Transform.ChildCount > 0 ? letterTile.Transform.GetChild(0).GameObject : null;
        _currentTilePosition = randomPos;
        var position = letterTilePositions[randomPos];
        if (spawnEffect is not null)
        {
            spawnEffect.Transform.Position = position;
            spawnEffect.Play();
        }
        letterTile.Transform.Position = position;
        letterTile.GetComponent<PlatformerController>()?.SetForce(System.Numerics.Vector2.Zero);
        if (_boxCollider2D is not null) _boxCollider2D.Enabled = true;
        _wordTileExist = true;
        _theTile?.SetActive(true);
    }
}
