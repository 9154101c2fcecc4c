/*
 * Reuses a single bird: Update idles while it is active, counts down once BirdMovement has
 * switched it off, and then calls SpawnBird, which turns, places and reactivates it.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match.Props;

/// <summary>Sends the one bird across again, from a random edge, <see cref="time"/> seconds after it left.</summary>
public class BirdSpawner : Behaviour
{
    public GameObject[] rightSpawnerPoint = Array.Empty<GameObject>();
    public GameObject[] leftSpawnerPoint = Array.Empty<GameObject>();
    public BirdMovement? bird;
    public float time = 3f;
    public float countDown;

    protected override void Start() => countDown = time;

    protected override void Update()
    {
        if (bird is null || bird.GameObject.ActiveSelf) return;
        countDown -= Time.DeltaTime;
        if (countDown <= 0) SpawnBird();
    }

    public virtual void SpawnBird()
    {
        if (bird is null) return;
        bool fromLeft = Runtime.Random.Value <= 0.5f;
        var points = fromLeft ? leftSpawnerPoint : rightSpawnerPoint;
        // The facing is opposite to the edge, so a bird from the left flies right.
        bird.ChangeDirection(fromLeft ? BirdMovement.FacingDirection.Right : BirdMovement.FacingDirection.Left);
        // The modulo fits the 0 or 1 draw to a one-point array (1 % 1 = 0); with no points the
        // bird keeps its position.
        if (points.Length > 0) bird.Transform.Position = points[RandomSpawnerPoint() % points.Length].Transform.Position;
        bird.GameObject.SetActive(true);
        countDown = time;
    }

    /// <summary>0 or 1 at even odds.</summary>
    public int RandomSpawnerPoint() => Runtime.Random.Range(0, 2);
}
