/*
 * Turns two JSON texts into the cosmetics, currencies, shop items and products the game uses. Load
 * reads the embedded texts and hands them to Parse, whose constructor call builds everything in a
 * fixed order: currencies, then cosmetics, then the shop, which looks up both. The id dictionaries
 * filled while building cosmetics are how shop entries find what they sell. A shop entry that
 * fails a check is logged, added to the problem list and skipped, and the rest still load.
 * InstallCosmetics is a separate step that copies the finished cosmetics into the running game's
 * storages.
 */
using System.Reflection;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Nettlerun.Game.Content;

/// <summary>
/// The game's packaged content made ready for use: cosmetics as catalogue assets with their pictures, the shop
/// items and products, and the authored catalogue rows the upload tools publish. Entries that do not hold
/// together (a price that is not a whole number, an unknown currency or item) are left out and listed in
/// <see cref="Problems"/>.
/// </summary>
public sealed class ContentCatalogue
{
    /// <summary>
    /// Put before a bare file name to form the resource name, as in
    /// "Nettlerun.Game.Content.cosmetics.json".
    /// </summary>
    private const string ResourcePrefix = "Nettlerun.Game.Content.";

    // The records' own rules: date-like texts stay texts, unknown keys are ignored.
    private static readonly JsonSerializerSettings ReadSettings = DataJson.CreateSettings();

    private readonly List<string> problems = new();
    /// <summary>
    /// The id lookups are case-sensitive. A repeated id replaces the earlier entry here, while the
    /// public lists keep both.
    /// </summary>
    private readonly Dictionary<string, Costume> costumesById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Frame> framesById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pillar> pillarsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Scoreboard> scoreboardsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ItemGrade> grades = new(StringComparer.Ordinal);

    private ContentCatalogue(CosmeticsContent cosmetics, CatalogueContent catalogue)
    {
        Cosmetics = cosmetics;
        Catalogue = catalogue;
        // The order matters: BuildShop resolves prices through GameCurrency and sold items through
        // the id dictionaries, so with either still empty it would refuse entries as unknown.
        BuildCurrencies();
        BuildCosmetics();
        BuildShop();
    }

    public CosmeticsContent Cosmetics { get; }

    public CatalogueContent Catalogue { get; }

    /// <summary>
    /// Holds the refused shop items and also the characters whose default costume was not found;
    /// only the refusals are logged as well.
    /// </summary>
    public IReadOnlyList<string> Problems => problems;

    public GameCurrency GameCurrency { get; } = new();

    /// <summary>Every costume with its character and rarity, in catalogue order.</summary>
    public List<(string CharName, Costume Costume, string Rarity)> Costumes { get; } = new();

    public List<CostumeStorage.DefaultCostume> DefaultCostumes { get; } = new();

    public List<CostumeStorage.CostumeCollection> CostumeCollections { get; } = new();

    public Avatar DefaultAvatar { get; private set; } = new();

    public List<Avatar> FreeAvatars { get; } = new();

    public List<Avatar> ObtainableAvatars { get; } = new();

    public List<Frame> FreeFrames { get; } = new();

    public List<Frame> ObtainableFrames { get; } = new();

    public List<Frame> PurchasableFrames { get; } = new();

    public List<Pillar> Pillars { get; } = new();

    public List<Scoreboard> Scoreboards { get; } = new();

    public List<CharacterProduct> CharacterProducts { get; } = new();

    public EmoticonProduct EmoticonProduct { get; } = new();

    public FrameProduct FrameProduct { get; } = new();

    public PillarProduct PillarProduct { get; } = new();

    public ScoreboardProduct ScoreboardProduct { get; } = new();

    public CurrencyProduct CurrencyProduct { get; } = new();

    /// <summary>Every shop item in catalogue order.</summary>
    public List<ShopItem> ShopItems { get; } = new();

    public RedemptionCodeStorage RedemptionCodes { get; } = new();

    /// <summary>
    /// Throws InvalidOperationException when either file is not embedded in the assembly.
    /// </summary>
    public static ContentCatalogue Load() => Parse(ReadEmbedded("cosmetics.json"), ReadEmbedded("catalogue.json"));

    /// <summary>Builds the content from the two JSON texts; throws <see cref="JsonException"/> when either does not parse.</summary>
    public static ContentCatalogue Parse(string cosmeticsJson, string catalogueJson)
    {
        // DeserializeObject returns null for an empty text or a bare JSON null, so that case is
        // turned into an exception too, and the constructor never sees a null.
        var cosmetics = JsonConvert.DeserializeObject<CosmeticsContent>(cosmeticsJson, ReadSettings) ?? throw new JsonSerializationException("No cosmetics.");
        var catalogue = JsonConvert.DeserializeObject<CatalogueContent>(catalogueJson, ReadSettings) ?? throw new JsonSerializationException("No catalogue.");
        return new ContentCatalogue(cosmetics, catalogue);
    }

    /// <summary>Fills the cosmetics catalogues of the running game and lets the data store seed from them.</summary>
    public void InstallCosmetics()
    {
        // Each storage gets a new list, so adding to or removing from it leaves this catalogue's
        // lists alone. The items in the lists are the same objects in both.
        var costumes = CostumeStorage.Instance;
        costumes.defaultCostume = new List<CostumeStorage.DefaultCostume>(DefaultCostumes);
        costumes.costumeCollectionList = new List<CostumeStorage.CostumeCollection>(CostumeCollections);

        var avatars = AvatarStorage.Instance;
        avatars.defaultAvatar = DefaultAvatar;
        avatars.freeAvatarList = new List<Avatar>(FreeAvatars);
        avatars.obtainableAvatarList = new List<Avatar>(ObtainableAvatars);

        var frames = FrameStorage.Instance;
        // When the authored default id matches no built frame, a blank Frame is installed instead
        // of null. Pillars and scoreboards below do the same.
        frames.defaultFrame = framesById.GetValueOrDefault(Cosmetics.frames.defaultFrame) ?? new Frame();
        frames.freeFrameList = new List<Frame>(FreeFrames);
        frames.obtainableFrameList = new List<Frame>(ObtainableFrames);
        frames.purchasableFrameList = new List<Frame>(PurchasableFrames);

        var pillars = PillarStorage.Instance;
        pillars.defaultPillar = pillarsById.GetValueOrDefault(Cosmetics.pillars.defaultPillar) ?? new Pillar();
        pillars.pillarList = new List<Pillar>(Pillars);

        var scoreboards = ScoreboardStorage.Instance;
        scoreboards.defaultScoreboard = scoreboardsById.GetValueOrDefault(Cosmetics.scoreboards.defaultScoreboard) ?? new Scoreboard();
        scoreboards.scoreboardList = new List<Scoreboard>(Scoreboards);

        var emotes = EmoticonStorage.Instance;
        emotes.defaultEmoticonList = new List<string>(Cosmetics.emoticons.@default);
        emotes.purchasableEmoticonList = new List<string>(Cosmetics.emoticons.purchasable);

        // Runs after all the storages above have been filled.
        CosmeticsCatalogues.Register();
        // Needs a current engine runtime, so installing can only happen once the engine is up;
        // parsing alone does not read it.
        ContentArt.RegisterResources(this, EngineRuntime.Current.Resources);
    }

    /// <summary>
    /// Gives null for an id that no costume has; case counts.
    /// </summary>
    public Costume? FindCostume(string id) => costumesById.GetValueOrDefault(id);

    // Building ----------------------------------------------------------------------

    private void BuildCurrencies()
    {
        GameCurrency.shopCurrencies.Add(new Coin { icon = CosmeticArt.Coin() });
        GameCurrency.shopCurrencies.Add(new StarTicket { icon = CosmeticArt.StarTicket() });
        // A currency with an empty authored name is not added, so it cannot be found by name when
        // the shop is built.
        if (Catalogue.currencies.seasonToken.Length > 0)
            GameCurrency.shopCurrencies.Add(new SeasonPassToken { currencyName = Catalogue.currencies.seasonToken, icon = CosmeticArt.Token(Catalogue.currencies.seasonToken, Color.FromBytes(255, 0, 110)) });
        if (Catalogue.currencies.eventCurrency.Length > 0)
            GameCurrency.shopCurrencies.Add(new EventCurrency { currencyName = Catalogue.currencies.eventCurrency, icon = CosmeticArt.Token(Catalogue.currencies.eventCurrency, Color.FromBytes(243, 114, 44)) });
    }

    private void BuildCosmetics()
    {
        // Grades are keyed by name so that BuildShop can turn a costume's rarity text into an
        // ItemGrade.
        foreach (var name in Cosmetics.grades)
            grades[name] = new ItemGrade { itemGrade = name };

        foreach (var character in Cosmetics.characters)
        {
            var collection = new CostumeStorage.CostumeCollection { charName = character.charName };
            foreach (var entry in character.costumes)
            {
                var sprite = CharacterArt.Costume(character.shape, Hex(entry.body), Hex(entry.accent), entry.accessory, entry.costumeId);
                var costume = new Costume { costumeId = entry.costumeId, costumeName = entry.costumeName, wardrobeCostumeImg = sprite };
                collection.listCostume.Add(costume);
                // The same Costume object goes into the collection, the id lookup and the flat
                // list, so a change to it shows in all three.
                costumesById[entry.costumeId] = costume;
                Costumes.Add((character.charName, costume, entry.rarity));
            }
            CostumeCollections.Add(collection);
            // Looked up only after this character's costumes are registered. A character without
            // its default costume keeps its collection but gets no DefaultCostumes entry, and the
            // gap is recorded as a problem.
            string defaultId = TrialCosmeticsManager.DefaultCostumeId(character.charName);
            if (costumesById.TryGetValue(defaultId, out var defaultCostume))
                DefaultCostumes.Add(new CostumeStorage.DefaultCostume { charName = character.charName, costume = defaultCostume });
            else
                problems.Add("Character " + character.charName + " has no costume " + defaultId + ".");
        }

        foreach (var id in Cosmetics.avatars.free) FreeAvatars.Add(MakeAvatar(id));
        foreach (var id in Cosmetics.avatars.obtainable) ObtainableAvatars.Add(MakeAvatar(id));
        // Prefers the object already in the free list, so the default and the free avatar are one
        // instance. If the id is not free, an avatar is made just for this property and joins no
        // list.
        DefaultAvatar = Find(FreeAvatars, Cosmetics.avatars.defaultAvatar) ?? MakeAvatar(Cosmetics.avatars.defaultAvatar);

        // MakeFrame also registers each frame by id, so frames from all three groups can be found
        // by the shop and as the default frame.
        foreach (var id in Cosmetics.frames.free) FreeFrames.Add(MakeFrame(id));
        foreach (var id in Cosmetics.frames.obtainable) ObtainableFrames.Add(MakeFrame(id));
        foreach (var id in Cosmetics.frames.purchasable) PurchasableFrames.Add(MakeFrame(id));

        foreach (var entry in Cosmetics.pillars.list)
        {
            var pillar = new Pillar { pillarId = entry.id, sprite = CosmeticArt.Pillar(Hex(entry.colour), entry.id) };
            pillarsById[entry.id] = pillar;
            Pillars.Add(pillar);
        }
        foreach (var entry in Cosmetics.scoreboards.list)
        {
            var board = new Scoreboard { scoreboardId = entry.id, UseBlackText = entry.useBlackText, sprite = CosmeticArt.Scoreboard(Hex(entry.colour), entry.useBlackText, entry.id) };
            scoreboardsById[entry.id] = board;
            Scoreboards.Add(board);
        }
    }

    private void BuildShop()
    {
        // Each character gets a product up front, even if no costume of theirs is on sale. The
        // dictionary is only needed to route costume items while building.
        var products = new Dictionary<string, CharacterProduct>(StringComparer.Ordinal);
        foreach (var character in Cosmetics.characters)
        {
            var product = new CharacterProduct { charName = character.charName };
            products[character.charName] = product;
            CharacterProducts.Add(product);
        }

        foreach (var entry in Catalogue.shopItems)
        {
            var item = MakeShopItem(entry, products);
            // A null item has already been reported by MakeShopItem, and a false result by
            // FillCommon. Only an item that passes both reaches the lists, so none is half filled.
            if (item is null) continue;
            if (!FillCommon(item, entry)) continue;
            ShopItems.Add(item);
            switch (item)
            {
                // The indexer finds its key because MakeShopItem has already checked that this
                // costume's character has a product.
                case CostumeItem c: products[CharacterOf(c.costume.costumeId)].AddCostume(c); break;
                case EmoticonItem e: EmoticonProduct.AddEmoticon(e); break;
                case FrameItem f: FrameProduct.AddEmoticon(f); break;
                case PillarItem p: PillarProduct.AddPillar(p); break;
                case ScoreboardItem s: ScoreboardProduct.AddScoreboard(s); break;
                case CurrencyItem cur: CurrencyProduct.items.Add(cur); break;
            }
        }

        foreach (var code in Catalogue.redemptionCodes) RedemptionCodes.AddRedemptionCode(code);
    }

    /// <summary>
    /// Resolves what the entry sells and returns an item with only its type-specific fields set;
    /// FillCommon adds the rest. Returns null after reporting the reason when the kind or the thing
    /// sold is unknown.
    /// </summary>
    private ShopItem? MakeShopItem(CatalogueContent.ShopItemEntry entry, Dictionary<string, CharacterProduct> products)
    {
        // Case must match the enum name: "Costume" is accepted, "costume" is refused.
        if (!Enum.TryParse<ShopItemType>(entry.kind, ignoreCase: false, out var kind))
        {
            Refuse(entry, "its kind \"" + entry.kind + "\" is not a shop item kind");
            return null;
        }
        switch (kind)
        {
            case ShopItemType.Costume:
                if (!costumesById.TryGetValue(entry.itemId, out var costume) || !products.ContainsKey(CharacterOf(entry.itemId)))
                    return RefuseUnknown(entry);
                // The rarity is kept only in the Costumes tuples, so it is fetched from there. A
                // rarity missing from the authored grades leaves itemGrade null, and the item is
                // still sold.
                var (_, _, rarity) = Costumes.Find(c => c.Costume == costume);
                return new CostumeItem { costume = costume, itemGrade = grades.GetValueOrDefault(rarity), shopCostumeImg = costume.wardrobeCostumeImg };
            case ShopItemType.Emoticon:
                // Emotes have no objects of their own here, so the id is checked against the
                // authored lists; default emotes may be sold too.
                if (!Cosmetics.emoticons.purchasable.Contains(entry.itemId) && !Cosmetics.emoticons.@default.Contains(entry.itemId))
                    return RefuseUnknown(entry);
                return new EmoticonItem { emoticon = entry.itemId };
            case ShopItemType.Frame:
                return framesById.TryGetValue(entry.itemId, out var frame) ? new FrameItem { frame = frame, shopFrameImg = frame.itemSprite } : RefuseUnknown(entry);
            case ShopItemType.Pillar:
                return pillarsById.TryGetValue(entry.itemId, out var pillar) ? new PillarItem { pillar = pillar, shopPillarImg = pillar.sprite } : RefuseUnknown(entry);
            case ShopItemType.Scoreboard:
                return scoreboardsById.TryGetValue(entry.itemId, out var board) ? new ScoreboardItem { scoreboard = board, shopScoreboardImg = board.sprite } : RefuseUnknown(entry);
            // Every kind without a case above is handled as a currency sale, so a new ShopItemType
            // needs its own case here. The currency is found by currencyName, not itemId.
            default:
                var sold = GameCurrency.GetShopCurrency(entry.currencyName);
                if (sold is null)
                {
                    Refuse(entry, "it sells the unknown currency \"" + entry.currencyName + "\"");
                    return null;
                }
                return new CurrencyItem { shopCurrency = sold, amount = entry.amount, itemImg = sold.icon };
        }
    }

    /// <summary>
    /// Copies the shared fields and converts the prices. The first bad price refuses the whole
    /// item, so it is never offered with some of its prices missing; the caller must drop the item
    /// when this returns false. An entry with no prices passes.
    /// </summary>
    private bool FillCommon(ShopItem item, CatalogueContent.ShopItemEntry entry)
    {
        item.shopItemId = entry.shopItemId;
        item.itemName = entry.itemName;
        item.description = entry.description;
        item.useTime = entry.useTime;
        // Absent times leave whatever start and end values the new item already has.
        if (entry.startTimeStamp is not null) item.startTimeStamp = entry.startTimeStamp;
        if (entry.endTimeStamp is not null) item.endTimeStamp = entry.endTimeStamp;
        foreach (var price in entry.prices)
        {
            var currency = GameCurrency.GetShopCurrency(price.currency);
            if (currency is null)
            {
                Refuse(entry, "a price is in the unknown currency \"" + price.currency + "\"");
                return false;
            }
            // Only a JSON integer passes: 12.5, "100" in quotes and a missing value are all
            // refused. The value is read as long first so that 3000000000, above the int limit of
            // 2147483647, is refused here and not converted by Value<int> below.
            if (price.value is not { Type: JTokenType.Integer } value || value.Value<long>() is < int.MinValue or > int.MaxValue)
            {
                Refuse(entry, "the " + price.currency + " price \"" + price.value + "\" is not a whole number");
                return false;
            }
            item.prices.Add(new ShopItem.Price(currency, value.Value<int>(), price.discount));
        }
        return true;
    }

    /// <summary>
    /// Returns null, typed as ShopItem, so that MakeShopItem can report and leave in a single
    /// return or conditional expression.
    /// </summary>
    private ShopItem? RefuseUnknown(CatalogueContent.ShopItemEntry entry)
    {
        Refuse(entry, "it sells the unknown " + entry.kind + " \"" + entry.itemId + "\"");
        return null;
    }

    /// <summary>
    /// The single place where a shop entry is rejected: the same message goes to Problems and to
    /// the log. It does not stop the build, so the caller has to skip the entry itself.
    /// </summary>
    private void Refuse(CatalogueContent.ShopItemEntry entry, string reason)
    {
        string message = "Shop item " + entry.shopItemId + " left out: " + reason + ".";
        problems.Add(message);
        Log.Warning(message);
    }

    /// <summary>
    /// Scans the Costumes list in catalogue order and gives the first match, so it works only after
    /// BuildCosmetics. No match gives an empty string, which MakeShopItem then tests against the
    /// product keys.
    /// </summary>
    private string CharacterOf(string costumeId)
    {
        foreach (var (charName, costume, _) in Costumes)
            if (costume.costumeId == costumeId) return charName;
        return string.Empty;
    }

    private Avatar MakeAvatar(string id)
    {
        var (shape, body, accent, accessory) = LookForAvatar(id);
        // The backdrop is the body colour moved 60% of the way to white, so the figure stands out
        // from it.
        var backdrop = Color.Lerp(body, Color.White, 0.6f);
        return new Avatar { itemId = id, itemSprite = CharacterArt.Portrait(shape, body, accent, accessory, backdrop, id) };
    }

    /// <summary>An avatar id names its character and costume: "avatar_" + character + "_" + costume + "_" + number.</summary>
    private (string Shape, Color Body, Color Accent, string Accessory) LookForAvatar(string id)
    {
        // For example "avatar_fox_red_1" splits into avatar, fox, red and 1, which selects the
        // character fox and the costume "cos_fox_red". The last part is not used for the look.
        var parts = id.Split('_');
        foreach (var character in Cosmetics.characters)
        {
            if (parts.Length < 3 || !string.Equals(parts[1], character.charName, StringComparison.OrdinalIgnoreCase)) continue;
            // The character name is matched without regard to case, but this comparison is exact
            // and uses the id's own spelling, so "avatar_Fox_red_1" looks for "cos_Fox_red".
            foreach (var c in character.costumes)
                if (c.costumeId == "cos_" + parts[1] + "_" + parts[2]) return (character.shape, Hex(c.body), Hex(c.accent), c.accessory);
            // A known character with no such costume is drawn in its base colours without an
            // accessory.
            return (character.shape, Hex(character.body), Hex(character.accent), "none");
        }
        // Ids with fewer than three parts or an unknown character still get a picture: a plain
        // grey round figure. Nothing is added to Problems.
        return ("round", Color.Gray, Color.White, "none");
    }

    /// <summary>
    /// Creates the frame and registers it in framesById, so calling it has a lasting effect beyond
    /// the return value. A frame with no listed colour is white, while one whose colour text cannot
    /// be read is grey, through Hex.
    /// </summary>
    private Frame MakeFrame(string id)
    {
        var colour = Cosmetics.frames.colours.TryGetValue(id, out var hex) ? Hex(hex) : Color.White;
        var frame = new Frame { itemId = id, itemSprite = CosmeticArt.Frame(colour, id) };
        framesById[id] = frame;
        return frame;
    }

    private static Avatar? Find(List<Avatar> avatars, string id)
    {
        foreach (var a in avatars)
            if (a.itemId == id) return a;
        return null;
    }

    /// <summary>
    /// Unreadable colour text becomes grey without being reported, so one bad colour does not stop
    /// the catalogue from loading.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.Gray;

    private static string ReadEmbedded(string fileName)
    {
        // The resource stream is null when the name is not found, so the exception names the
        // missing file instead of letting the reader fail on null.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new InvalidOperationException("The content file " + fileName + " is not packaged.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
