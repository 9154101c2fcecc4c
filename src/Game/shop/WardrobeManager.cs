/*
 * Fills a fixed grid of costume boxes for one character and tracks two separate choices, the
 * costume touched and the costume worn. Enabling the screen or pressing a character button
 * rebuilds the grid through SetupCharacterWardrobe, where each FillBox call takes the next owned
 * costume from a working list. A touch only previews and remembers the costume; OnEquipBtnClick
 * then writes it to the player data and saves. The costume highlight follows the worn costume, not
 * the touched one, and moves only on equipping or a rebuild.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The wardrobe: pick a character, see up to twelve of its owned costumes in catalogue order, touch one to preview
/// it and equip it. A costume is only ever equipped on the character whose catalogue lists it.
/// </summary>
public sealed class WardrobeManager : Behaviour
{
    public const int BoxCount = 12;
    public const string MainMenuSceneName = "Main Menu";

    public Template? costumeBoxTemplate;
    public Transform? costumeBoxSpawnPanel;
    public Animator? charDisplayAnim;
    public GameObject? equipBtn;
    public Sprite? characterBoxOnImg;
    public Sprite? characterBoxOffImg;
    public Sprite? costumeBoxOnImg;
    public Sprite? costumeBoxOffImg;
    public Button? firstSelectedCharBtn;
    public UIText? costumeNameTxt;

    private UIImage? _prevCharBtn;
    /// <summary>
    /// The box image now drawn as worn, kept so Highlight can switch it off when another takes
    /// over. _curCostumeBtn is the touched box, which takes this place only once it is equipped.
    /// </summary>
    private UIImage? _prevCostumeBtn;
    private UIImage? _curCostumeBtn;
    private CostumeStorage _costumeStorage = CostumeStorage.Instance;
    private readonly List<GameObject> _costumeBoxList = new();
    private List<string> _ownedCostumeList = new();
    private List<Costume> _characterCostumeList = new();
    private string _selectedCharacterName = string.Empty;
    private string _selectedCostumeId = string.Empty;

    public IReadOnlyList<GameObject> Boxes => _costumeBoxList;

    public string SelectedCharacterName => _selectedCharacterName;

    public string SelectedCostumeId => _selectedCostumeId;

    protected override void Awake() => _costumeStorage = CostumeStorage.Instance;

    protected override void OnEnable()
    {
        // Ownership is fetched only here, so switching characters filters by the list obtained
        // when the screen was last enabled.
        _ownedCostumeList = DataManager.GetPurchasedCostumeList();
        if (firstSelectedCharBtn is null) return;
        // The button object's name doubles as the character's key in the costume storage, so the
        // two must match.
        _selectedCharacterName = firstSelectedCharBtn.GameObject.Name;
        SetupCharacterWardrobe(_selectedCharacterName);
        SetSelectedCharBtnImg(firstSelectedCharBtn.Image);
        firstSelectedCharBtn.Select();
    }

    public void OnCharBtnClick(GameObject charButton)
    {
        SetupCharacterWardrobe(charButton.Name);
        SetSelectedCharBtnImg(charButton.GetComponent<UIImage>());
        _selectedCharacterName = charButton.Name;
        charButton.GetComponent<Button>()?.Select();
    }

    public void SetupCharacterWardrobe(string charName)
    {
        foreach (var box in _costumeBoxList) Objects.Destroy(box);
        _costumeBoxList.Clear();
        _prevCostumeBtn = null;
        _curCostumeBtn = null;
        _selectedCostumeId = string.Empty;
        // FillBox removes entries as it places them, so it works on a copy and the storage's own
        // list stays whole; a null list leaves every box unfilled.
        _characterCostumeList = new List<Costume>(_costumeStorage.GetCostumeList(charName) ?? new List<Costume>());
        equipBtn?.SetActive(false);
        if (costumeBoxTemplate is null || costumeBoxSpawnPanel is null) return;
        for (int i = 0; i < BoxCount; i++)
        {
            var box = Objects.Instantiate(costumeBoxTemplate, costumeBoxSpawnPanel);
            _costumeBoxList.Add(box);
            FillBox(box);
        }
    }

    /// <summary>
    /// Gives the box the first owned costume still in the working list, then removes it so the next
    /// box carries on from there. With A, B and C listed and A and C owned, box one takes A, box
    /// two passes over B and takes C, and the other ten stay as the template made them.
    /// </summary>
    private void FillBox(GameObject box)
    {
        var picture = box.GetComponentInChildren<CostumeBox>(includeInactive: true);
        if (picture is null) return;
        for (int i = 0; i < _characterCostumeList.Count; i++)
        {
            var costume = _characterCostumeList[i];
            if (!_ownedCostumeList.Contains(costume.costumeId)) continue;
            var image = picture.GetComponent<UIImage>();
            if (image is not null)
            {
                image.Sprite = costume.wardrobeCostumeImg;
                image.Color = Color.White;
            }
            picture.GameObject.SetActive(true);
            picture.CostumeId = costume.costumeId;
            picture.Animator = costume.wardrobePreviewAnim;
            picture.GetComponent<Button>()?.OnClick.AddListener(() => OnCostumeBtnClick(picture));
            // The worn costume is marked and previewed while the grid is built, but
            // _selectedCostumeId stays empty, so OnEquipBtnClick does nothing until a box is
            // touched.
            if (DataManager.CheckSelectedCostume(costume.costumeId))
            {
                SetSelectedCostumeBtnImg(picture.GetCostumeBtnImg());
                Preview(costume.wardrobePreviewAnim, costume.costumeName);
                equipBtn?.SetActive(false);
            }
            _characterCostumeList.RemoveAt(i);
            return;
        }
    }

    public void OnCostumeBtnClick(CostumeBox box)
    {
        equipBtn?.SetActive(!DataManager.CheckSelectedCostume(box.CostumeId));
        Preview(box.Animator, _costumeStorage.GetCostumeName(_selectedCharacterName, box.CostumeId));
        _selectedCostumeId = box.CostumeId;
        _curCostumeBtn = box.GetCostumeBtnImg();
    }

    /// <summary>Wears the touched costume on the shown character and saves; a costume of another character is refused.</summary>
    public void OnEquipBtnClick()
    {
        if (_selectedCostumeId.Length == 0) return;
        if (!ListsCostume(_selectedCharacterName, _selectedCostumeId))
        {
            Log.Warning("Wardrobe: " + _selectedCostumeId + " is not " + _selectedCharacterName + "'s costume; not equipped.");
            return;
        }
        DataManager.UpdateSelectedCostume(_selectedCharacterName, _selectedCostumeId);
        SetSelectedCostumeBtnImg(_curCostumeBtn);
        equipBtn?.SetActive(false);
        SaveManager.SaveData();
    }

    public void OnBackBtnClick()
    {
        if (Runtime.Scenes.Catalogue.Contains(MainMenuSceneName)) Runtime.Scenes.LoadScene(MainMenuSceneName);
    }

    private bool ListsCostume(string charName, string costumeId)
    {
        var list = _costumeStorage.GetCostumeList(charName);
        if (list is null) return false;
        foreach (var costume in list)
            if (costume.costumeId == costumeId) return true;
        return false;
    }

    /// <summary>
    /// Without a look the display keeps its earlier animation, though the name still changes.
    /// </summary>
    private void Preview(RuntimeAnimatorController? look, string name)
    {
        if (charDisplayAnim is not null && look is not null) charDisplayAnim.Controller = look;
        if (costumeNameTxt is not null) costumeNameTxt.Text = name;
    }

    public void SetSelectedCharBtnImg(UIImage? image) => Highlight(image, ref _prevCharBtn, characterBoxOnImg, characterBoxOffImg);

    public void SetSelectedCostumeBtnImg(UIImage? image) => Highlight(image, ref _prevCostumeBtn, costumeBoxOnImg, costumeBoxOffImg);

    /// <summary>
    /// Moves the "on" sprite to the image and remembers it in the caller's field, passed by ref so
    /// characters and costumes keep separate marks. The equality test matters: for the same image,
    /// the steps after it would set the "on" sprite and then overwrite it with "off".
    /// </summary>
    private static void Highlight(UIImage? image, ref UIImage? previous, Sprite? on, Sprite? off)
    {
        if (image is null) return;
        // A box destroyed with its grid counts as absent.
        if (previous is not null && previous.IsDestroyed) previous = null;
        if (previous == image) return;
        image.Sprite = on;
        if (previous is not null) previous.Sprite = off;
        previous = image;
    }
}
