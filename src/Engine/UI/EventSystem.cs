namespace Nettlerun.Engine.UI;

/// <summary>
/// The scene's handle on UI selection and navigation: the selected object, the object selected first, and whether
/// keyboard and gamepad navigation is on. The state itself lives in the runtime's <see cref="UISystem"/>.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private GameObject? firstSelected;

    /// <summary>The event system of the current runtime's scene, or null when the scene has none.</summary>
    public static EventSystem? Current => EngineRuntime.Current.GetSystem<UISystem>()?.EventSystem;

    private UISystem System => UISystem.For(Runtime);

    /// <summary>Selected when the event system starts, and when navigation begins with nothing selected.</summary>
    public GameObject? FirstSelectedGameObject
    {
        get => firstSelected;
        set
        {
            firstSelected = value;
            if (IsActiveAndEnabled) System.FirstSelected = value;
        }
    }

    public GameObject? CurrentSelectedGameObject => System.CurrentSelected;

    /// <summary>Keyboard and gamepad moves, submit and cancel reach the selected object only while this is on.</summary>
    public bool SendNavigationEvents
    {
        get => System.SendNavigationEvents;
        set => System.SendNavigationEvents = value;
    }

    public void SetSelectedGameObject(GameObject? obj) => System.SetSelected(obj);

    protected override void OnEnable()
    {
        System.EventSystem = this;
        System.FirstSelected = firstSelected;
    }

    protected override void Start()
    {
        if (firstSelected.IsAlive() && System.CurrentSelected is null) System.SetSelected(firstSelected);
    }

    protected override void OnDisable()
    {
        if (System.EventSystem == this) System.EventSystem = null;
    }
}
