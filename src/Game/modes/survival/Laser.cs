using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// A laser: faces right from a right strip and left from any other; once active it shoots for 2 s of game
/// time, its beam (the child that draws and hurts) shown only while "isShooting" holds.
/// </summary>
public class Laser : EnvironmentChallenge
{
    public const float ShootSeconds = 2f;
    public const string IsShooting = "isShooting";

    protected Animator? _anim;
    protected LaserManager? _manager;
    protected GameObject? _beam;
    private Deadline _shot;

    /// <summary>The beam object: drawn and hurting while the laser shoots.</summary>
    public GameObject? Beam { get => _beam; set => _beam = value; }

    public bool Shooting { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _anim = GetComponent<Animator>();
        _manager = Objects.FindObjectOfType<LaserManager>();
    }

    public override void Initialization()
    {
        base.Initialization();
        SetShooting(false);
    }

    public void InitComponent(int orientation)
    {
        canMove = false;
        SetOrientation(orientation);
    }

    public void SetOrientation(int orientation) => Transform.Rotation = orientation == (int)SpawnPointOrientation.Right ? 0f : 180f;

    // A laser does not travel: it stands at its strip and fires.
    public override void Movement() { }

    public override void Activate()
    {
        canMove = true;
        _manager ??= Objects.FindObjectOfType<LaserManager>();
        _manager?.PlayShootSFX();
        SetShooting(true);
        Log.Info("xxx tower laser shoot");
        _shot.Start(Runtime.Time, ShootSeconds);
    }

    // After the frame's updates, where a routine's wait would have resumed.
    protected override void LateUpdate()
    {
        if (!_shot.Poll(Runtime.Time)) return;
        SetShooting(false);
        Log.Info("xxx tower laser done");
    }

    // Back in its pool mid-shot, the laser forgets the shot, as a routine would end.
    protected override void OnDisable()
    {
        base.OnDisable();
        _shot.Stop();
    }

    private void SetShooting(bool on)
    {
        Shooting = on;
        _anim?.SetBool(IsShooting, on);
        _beam?.SetActive(on);
    }
}
