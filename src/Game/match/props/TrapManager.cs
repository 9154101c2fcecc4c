using Nettlerun.Engine;

namespace Nettlerun.Game.Match.Props;

/// <summary>Moves a touched live trap of its group to a random slot of the group, by showing one and hiding the other.</summary>
public class TrapManager : Behaviour
{
    public string trapID = "trap";

    protected readonly List<Trap> _trapList = new();

    public IReadOnlyList<Trap> Traps => _trapList;

    protected override void Start()
    {
        _trapList.Clear();
        foreach (var trap in Objects.FindObjectsOfType<Trap>(includeInactive: true))
            if (trap.trapID == trapID) _trapList.Add(trap);
    }

    protected override void Update()
    {
        for (int i = 0; i < _trapList.Count; i++)
        {
            var hit = _trapList[i];
            if (!hit.isHit) continue;
            var drawn = _trapList[Runtime.Random.Range(0, _trapList.Count)];
            // An active other slot keeps the hit trap where it is this frame; the draw is repeated next frame.
            if (drawn != hit && drawn.GameObject.ActiveInHierarchy) continue;
            hit.isHit = false;
            hit.HideTrap();
            drawn.ShowTrap();
        }
    }
}
