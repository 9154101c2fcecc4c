/*
 * Turns authored content into JSON records and writes them to the catalogue collections.
 * UploadCatalogueAsync starts a new Report, then passes each item through Each to the Add method
 * for its kind, which checks the item and builds its record. Records found by an id field go
 * through Upsert, records whose document id is known go through SetFixed, and both end in Write.
 * Redemption codes do their own lookup, because they may need the stored date as well as the
 * document. Outcomes collect in Report, which the Add methods share and append to even when called
 * on their own.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using LogMask = Nettlerun.Cloud.LogMask;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The developer tools that publish authored content into the catalogue collections, acting as the admin
/// identity. Each record is checked first: a price below -1 or a date text that does not parse is refused with
/// a message instead of being published (a zero date would make events and codes look expired). Uploads run one
/// after another, so two records with one id never both add a document.
/// </summary>
public sealed class CatalogueUploader
{
    private readonly CloudDatabase database;

    public CatalogueUploader(CloudDatabase adminDatabase)
    {
        database = adminDatabase ?? throw new ArgumentNullException(nameof(adminDatabase));
    }

    /// <summary>
    /// Starts out empty so that single Add calls have somewhere to record their outcome.
    /// UploadCatalogueAsync swaps in a new object, so a reference taken before a run does not show
    /// that run's results.
    /// </summary>
    public UploadReport Report { get; private set; } = new();

    // Whole catalogue ----------------------------------------------------------------------

    /// <summary>Publishes every costume, podium, scoreboard, shop item, level, season, event and code of the content.</summary>
    public async Task<UploadReport> UploadCatalogueAsync(ContentCatalogue content)
    {
        // Without a new report the counts logged below would include items from earlier calls.
        Report = new UploadReport();
        // Problems the content already carries count as refusals, so Succeeded can be false even
        // when each record was written.
        foreach (var problem in content.Problems) Report.Refused.Add(problem);
        foreach (var (charName, costume, rarity) in content.Costumes) await Each("costume " + costume.costumeId, () => AddCostumeToDatabase(costume, charName, rarity));
        foreach (var pillar in content.Pillars) await Each("podium " + pillar.pillarId, () => AddPillarToDatabase(pillar));
        foreach (var board in content.Scoreboards) await Each("scoreboard " + board.scoreboardId, () => AddScoreboardToDatabase(board));
        foreach (var item in content.ShopItems) await Each("shop item " + item.shopItemId, () => AddShopItemToDatabase(item));
        // The loop runs by index because a row's position becomes part of its document id;
        // reordering the list therefore rewrites the level documents.
        for (int i = 0; i < content.Catalogue.levels.Count; i++)
        {
            // A for loop shares one i among its lambdas, so the copy ties this lambda to its own
            // row.
            int index = i;
            await Each("level " + content.Catalogue.levels[i]?.Key, () => AddLevelToDatabase(content.Catalogue.levels[index], index));
        }
        // The ?. lets the label be built for a null entry. The Add call inside the lambda then
        // throws on it, and Each files the entry as failed while the run goes on.
        foreach (var season in content.Catalogue.seasonPasses) await Each("season " + season?.SeasonId, () => AddSeasonPassToDatabase(season!));
        foreach (var e in content.Catalogue.events) await Each("event " + e?.EventId, () => AddEventToDatabase(e!));
        // The label ends up in the report and the log, so it carries the masked form of the code
        // and not its text.
        foreach (var code in content.RedemptionCodes.CodeList) await Each("code " + LogMask.Mask(code?.Code), () => AddRedeemCodeToDatabase(code!));
        Log.Info("Catalogue upload: " + Report.Written.ToString(CultureInfo.InvariantCulture) + " written, "
                 + Report.Refused.Count.ToString(CultureInfo.InvariantCulture) + " refused, " + Report.Failed.Count.ToString(CultureInfo.InvariantCulture) + " failed.");
        return Report;
    }

    // One item that does not hold together (a missing field in the packaged data) fails alone, with its name.
    private async Task Each(string what, Func<Task<bool>> add)
    {
        // The filter below lets a CloudException through. Lookups and writes already turn theirs
        // into a Fail entry, so one that still gets here ends the whole run instead of being
        // counted against a single item.
        try
        {
            // The returned bool can be dropped because Refuse or Fail has already put the reason
            // in Report.
            await add();
        }
        catch (Exception ex) when (ex is not CloudException)
        {
            string message = what + " not published: " + ex.GetType().Name + ": " + ex.Message;
            Report.Failed.Add(message);
            Log.Error(message);
            Log.Exception(ex);
        }
    }

    /// <summary>The first run of an embedded store: publishes the content only when the store holds no shop items yet.</summary>
    public async Task<UploadReport?> UploadIntoEmptyStoreAsync(ContentCatalogue content)
    {
        // This read has no catch, so a CloudException from it reaches the caller and nothing is
        // uploaded.
        var shop = await database.GetCollectionAsync(CollectionNames.ShopItem);
        // Null means the upload was skipped and Report is as it was. Shop items alone decide: a
        // store that holds only other records still gets the full upload.
        if (!shop.IsEmpty) return null;
        return await UploadCatalogueAsync(content);
    }

    // Single records ----------------------------------------------------------------------------

    public Task<bool> AddCostumeToDatabase(Costume costume, string charName, string rarity)
        => Upsert(CollectionNames.Costume, "ItemId", costume.costumeId, CostumeRecord(costume, charName, rarity));

    public Task<bool> AddPillarToDatabase(Pillar pillar)
        => Upsert(CollectionNames.Pillar, "ItemId", pillar.pillarId, new JsonObject { ["ItemId"] = pillar.pillarId });

    public Task<bool> AddScoreboardToDatabase(Scoreboard scoreboard)
        => Upsert(CollectionNames.Scoreboard, "ItemId", scoreboard.scoreboardId, new JsonObject { ["ItemId"] = scoreboard.scoreboardId, ["UseBlackText"] = scoreboard.UseBlackText });

    public Task<bool> AddCostumeItemToDatabase(CostumeItem item) => AddShopEntry(item, ShopItemType.Costume, item.costume.costumeId);

    /// <summary>
    /// The emoticon field is itself the id text; the neighbouring kinds take theirs from a nested
    /// object.
    /// </summary>
    public Task<bool> AddEmoticonItemToDatabase(EmoticonItem item) => AddShopEntry(item, ShopItemType.Emoticon, item.emoticon);

    public Task<bool> AddPillarItemToDatabase(PillarItem item) => AddShopEntry(item, ShopItemType.Pillar, item.pillar.pillarId);

    public Task<bool> AddScoreboardItemToDatabase(ScoreboardItem item) => AddShopEntry(item, ShopItemType.Scoreboard, item.scoreboard.scoreboardId);

    /// <summary>
    /// A currency named "Coin" gets the id "cur_Coin". A missing currency or name leaves the bare
    /// "cur_", which AddShopEntry refuses.
    /// </summary>
    public Task<bool> AddCurrencyItemToDatabase(CurrencyItem item) => AddShopEntry(item, ShopItemType.Currency, "cur_" + (item.shopCurrency?.currencyName ?? string.Empty));

    public Task<bool> AddFrameItemToDatabase(FrameItem item) => AddShopEntry(item, ShopItemType.Frame, item.frame.itemId);

    /// <summary>
    /// Chooses by the item's runtime type, because the kinds keep the id of what they sell in
    /// different fields. A type without an arm is refused and not thrown, so a new kind of shop
    /// item needs an arm here before it can be published.
    /// </summary>
    public Task<bool> AddShopItemToDatabase(ShopItem item) => item switch
    {
        CostumeItem c => AddCostumeItemToDatabase(c),
        EmoticonItem e => AddEmoticonItemToDatabase(e),
        PillarItem p => AddPillarItemToDatabase(p),
        ScoreboardItem s => AddScoreboardItemToDatabase(s),
        CurrencyItem cur => AddCurrencyItemToDatabase(cur),
        FrameItem f => AddFrameItemToDatabase(f),
        _ => Task.FromResult(Refuse("shop item " + item.shopItemId, "its kind is not published")),
    };

    /// <summary>One row of the level table, under a document id that sorts in level order.</summary>
    public Task<bool> AddLevelToDatabase(LevelData level, int index)
    {
        var rewards = new JsonArray();
        // A level without a reward list is published with an empty array, so the Reward key is
        // present either way.
        foreach (var reward in level.Reward ?? new List<LevelRewardData>())
        {
            // Parsing is only a check, and the authored text is what gets stored. "12" passes,
            // while "1.5", an empty text and "3000000000", which is beyond int, each refuse the
            // whole level and not just the one reward.
            if (!int.TryParse(reward.Amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                return Task.FromResult(Refuse("level " + level.Key, "the reward amount \"" + reward.Amount + "\" is not a whole number"));
            rewards.Add(new JsonObject { ["RewardType"] = reward.RewardType, ["Amount"] = reward.Amount });
        }
        var record = new JsonObject { ["Key"] = level.Key, ["Exp"] = level.Exp, ["Reward"] = rewards };
        // Three digits make text order match level order for indexes 0 to 999: index 7 gives
        // "level_007", which sorts before "level_010". The id depends only on the index, so a
        // repeated upload writes to the same documents.
        return SetFixed(CollectionNames.Level, "level_" + index.ToString("D3", CultureInfo.InvariantCulture), record);
    }

    public Task<bool> AddSeasonPassToDatabase(SeasonPassSO season)
    {
        string what = "season " + season.SeasonId;
        // The document is named by documentId, while SeasonId is only data inside the record.
        // SetFixed does not check the id it is given, so an empty one has to stop here.
        if (string.IsNullOrEmpty(season.documentId)) return Task.FromResult(Refuse(what, "it names no document id"));
        // The discount's two dates must parse even when its percentage is 0. The || chain stops at
        // the first bad date; past this check the four parsed values are all set.
        if (!TryDate(season.StartTimestamp, out var start) || !TryDate(season.EndTimestamp, out var end)
            || !TryDate(season.Discount.StartTimestamp, out var discountStart) || !TryDate(season.Discount.EndTimestamp, out var discountEnd))
            return Task.FromResult(Refuse(what, "a date text does not read as " + TimeManager.DateFormat));

        var rewards = new JsonArray();
        foreach (var r in season.RewardList)
            rewards.Add(new JsonObject { ["CarnivalReward"] = RewardRecord(r.CarnivalReward), ["RegularReward"] = RewardRecord(r.RegularReward) });
        // These keys are the stored names and partly differ from the authored fields, such as
        // SeasonID for SeasonId. Renaming a field in SeasonPassSO leaves the stored form alone,
        // but changing a key here does not.
        var record = new JsonObject
        {
            ["SeasonID"] = season.SeasonId,
            ["SeasonName"] = season.SeasonName,
            ["Currency"] = season.Currency,
            ["ExpToNextLevel"] = season.ExpToNextLevel,
            ["StartTimestamp"] = DateRecord(start),
            ["EndTimestamp"] = DateRecord(end),
            ["UnlockPriceTicket"] = season.UnlockPriceTicket,
            ["SkinBonusId"] = season.SkinBonusId,
            ["RewardList"] = rewards,
            ["Challenge"] = MissionPool(season.Challenge),
            ["DailyMission"] = MissionPool(season.DailyMission),
            ["WeeklyMission"] = MissionPool(season.WeeklyMission),
            ["Discount"] = new JsonObject
            {
                ["StartTimestamp"] = DateRecord(discountStart),
                ["EndTimestamp"] = DateRecord(discountEnd),
                ["DiscountPercentage"] = season.Discount.DiscountPercentage,
            },
        };
        return SetFixed(CollectionNames.SeasonPass, season.documentId, record);
    }

    public Task<bool> AddEventToDatabase(EventSO e)
    {
        string what = "event " + e.EventId;
        // The event id is both the EventID value and the document id, so it may not be empty.
        if (string.IsNullOrEmpty(e.EventId)) return Task.FromResult(Refuse(what, "it names no id"));
        if (!TryDate(e.StartTimestamp, out var start) || !TryDate(e.EndTimestamp, out var end))
            return Task.FromResult(Refuse(what, "a date text does not read as " + TimeManager.DateFormat));

        var missions = new JsonArray();
        foreach (var m in e.DailyMission.Missions)
            missions.Add(new JsonObject { ["MissionTitle"] = m.MissionTitle, ["MissionType"] = m.MissionType, ["TargetCount"] = m.TargetCount });
        var milestones = new JsonArray();
        foreach (var p in e.EventPointReward)
            milestones.Add(new JsonObject { ["Amount"] = p.Amount, ["PointNeeded"] = p.PointNeeded, ["Title"] = p.Title, ["Type"] = p.Type });
        // The key EventPointReward occurs twice with different content: inside DailyMission it is
        // the daily missions' own value, at the top level it is the array of milestones.
        var record = new JsonObject
        {
            ["EventID"] = e.EventId,
            ["EventName"] = e.EventName,
            ["EventCurrency"] = e.EventCurrency,
            ["StartTimestamp"] = DateRecord(start),
            ["EndTimestamp"] = DateRecord(end),
            ["DailyMission"] = new JsonObject
            {
                ["EventCurrencyReward"] = e.DailyMission.EventCurrencyReward,
                ["EventPointReward"] = e.DailyMission.EventPointReward,
                ["Missions"] = missions,
            },
            ["EventPointReward"] = milestones,
        };
        return SetFixed(CollectionNames.Events, e.EventId, record);
    }

    /// <summary>
    /// Publishes a code. With <see cref="RedemptionCode.UpdateDate"/> clear, a code already published keeps its stored
    /// expiration date instead of losing it; a new code always takes the authored date.
    /// </summary>
    public async Task<bool> AddRedeemCodeToDatabase(RedemptionCode code)
    {
        string what = "code " + LogMask.Mask(code.Code);
        if (string.IsNullOrEmpty(code.Code)) return Refuse(what, "it has no code text");
        Log.Info("xxx db check : Code | " + LogMask.Mask(code.Code));
        DocumentSnapshot? existing;
        try
        {
            // One lookup serves two needs: the stored expiration date, and the id of the document
            // to write over.
            var found = await database.WhereEqualToAsync(CollectionNames.RedemptionCode, "Code", code.Code);
            // Null marks a code that is not yet published. If several documents carry the code,
            // the first one returned is used.
            existing = found.IsEmpty ? null : found.Documents[0];
        }
        catch (CloudException ex)
        {
            // Going on after a failed lookup would treat a published code as new and add a second
            // document for it.
            return Fail(what, ex);
        }

        JsonNode? expiration;
        // The stored date is kept only when UpdateDate is clear, the code was found and its
        // document has a date that is not null; otherwise the authored date is used. In the kept
        // case the authored text is not parsed, so an unreadable one does not refuse the code.
        if (!code.UpdateDate && existing?.ToJsonObject()?["ExpirationDate"] is { } stored)
        {
            // A JsonNode can have only one parent. The stored node may still belong to the
            // snapshot's object, and putting it into the new record without a clone would then
            // throw.
            expiration = stored.DeepClone();
        }
        else
        {
            if (!TryDate(code.ExpirationDate, out var date)) return Refuse(what, "its expiration date does not read as " + TimeManager.DateFormat);
            Log.Info(string.Format(CultureInfo.InvariantCulture, ">>> db date : {0} | {1}", code.ExpirationDate, date.ToString("o", CultureInfo.InvariantCulture)));
            expiration = DateRecord(date);
        }

        var rewards = new JsonArray();
        // The type is stored as the enum member's name, for example "StarTicket", so renaming a
        // member of RedeemableReward changes what is published.
        foreach (var reward in code.RewardList) rewards.Add(new JsonObject { ["Type"] = reward.Type.ToString(), ["Value"] = reward.Value });
        var record = new JsonObject
        {
            ["Code"] = code.Code,
            ["Key"] = code.Key,
            ["ExpirationDate"] = expiration,
            ["MaxClaim"] = code.MaxClaim,
            ["RewardList"] = rewards,
        };
        // A null id makes Write add a new document; otherwise the one found above is written over.
        return await Write(CollectionNames.RedemptionCode, existing?.Id, record, what);
    }

    // Records -------------------------------------------------------------------------------------

    public static JsonObject CostumeRecord(Costume costume, string charName, string rarity) => new()
    {
        ["Character"] = charName,
        ["ItemId"] = costume.costumeId,
        ["Rarity"] = rarity,
        ["CostumeName"] = costume.costumeName,
    };

    /// <summary>The shop entry of any item: prices as decimal text, the description never published.</summary>
    public static JsonObject ShopRecord(ShopItem item, ShopItemType type, string itemId)
    {
        // Expects a currency on each price. AddShopEntry has checked that before it calls this,
        // and a direct caller must do the same.
        var prices = new JsonArray();
        // The invariant culture keeps the price text the same on machines with different regional
        // settings.
        foreach (var price in item.prices)
            prices.Add(new JsonObject { ["Currency"] = price.currency.currencyName, ["Value"] = price.value.ToString(CultureInfo.InvariantCulture) });
        return new JsonObject
        {
            ["ShopItemId"] = item.shopItemId,
            ["ItemName"] = item.itemName,
            ["ItemId"] = itemId,
            ["ItemCategory"] = type.ToString(),
            ["Description"] = string.Empty,
            ["UseTime"] = item.useTime,
            ["StartTimeStamp"] = item.startTimeStamp,
            ["EndTimeStamp"] = item.endTimeStamp,
            ["Prices"] = prices,
        };
    }

    /// <summary>
    /// Shared end of the shop item methods. The document is looked up by the id of the thing sold
    /// and not by shopItemId, so two shop items selling the same costume lead to one document.
    /// </summary>
    private Task<bool> AddShopEntry(ShopItem item, ShopItemType type, string itemId)
    {
        string what = "shop item " + item.shopItemId;
        // The bare prefix is what AddCurrencyItemToDatabase passes for a currency without a name.
        if (string.IsNullOrEmpty(itemId) || itemId == "cur_") return Task.FromResult(Refuse(what, "it sells nothing with an id"));
        foreach (var price in item.prices)
        {
            // The null check comes first because the message for a low price reads the currency's
            // name.
            if (price.currency is null) return Task.FromResult(Refuse(what, "a price has no currency"));
            // A price of -1 passes and -2 is refused. An empty price list passes too, since there
            // is nothing to check.
            if (price.value < -1) return Task.FromResult(Refuse(what, "the " + price.currency.currencyName + " price is below -1"));
        }
        // The dates are parsed only as a check. ShopRecord stores the authored texts unchanged,
        // whereas seasons and events store the ISO form from DateRecord.
        if (!TryDate(item.startTimeStamp, out _) || !TryDate(item.endTimeStamp, out _))
            return Task.FromResult(Refuse(what, "a sale date does not read as " + TimeManager.DateFormat));
        return Upsert(CollectionNames.ShopItem, "ItemId", itemId, ShopRecord(item, type, itemId));
    }

    private static JsonObject RewardRecord(SeasonPassSO.RewardData r) => new() { ["Amount"] = r.Amount, ["RewardType"] = r.RewardType, ["Title"] = r.Title };

    /// <summary>
    /// Serves the season's challenge, daily and weekly pools, which have one shape. Title and Type
    /// are stored as MissionTitle and MissionType, the keys used for event missions too.
    /// </summary>
    private static JsonObject MissionPool(SeasonPassSO.ChallengeData pool)
    {
        var missions = new JsonArray();
        foreach (var m in pool.MissionDataList)
            missions.Add(new JsonObject { ["MissionTitle"] = m.Title, ["MissionType"] = m.Type, ["TargetCount"] = m.TargetCount });
        return new JsonObject { ["TokenReward"] = pool.TokenReward, ["ExpReward"] = pool.ExpReward, ["Missions"] = missions };
    }

    /// <summary>Dates are stored as UTC ISO 8601 texts, the form the game's records read back.</summary>
    private static JsonNode DateRecord(DateTime date) => JsonValue.Create(DateTime.SpecifyKind(date, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture));

    private static bool TryDate(string? text, out DateTime date) => TimeManager.TryStringToDate(text, out date);

    // Writes ----------------------------------------------------------------------------------------

    private async Task<bool> Upsert(string collection, string idField, string id, JsonObject record)
    {
        string what = collection + " " + id;
        // Checked before the lookup, so an empty id neither matches a document nor gets one added.
        if (string.IsNullOrEmpty(id)) return Refuse(what, "it has no id");
        Log.Info("xxx db check : " + idField + " | " + id);
        string? target;
        try
        {
            var found = await database.WhereEqualToAsync(collection, idField, id);
            // A match is written over under its own document id, and null tells Write to add. This
            // keeps repeated uploads from piling up copies of a record.
            target = found.IsEmpty ? null : found.Documents[0].Id;
        }
        catch (CloudException ex)
        {
            // Stops here because, without an answer from the lookup, an add could duplicate a
            // record that exists.
            return Fail(what, ex);
        }
        Log.Info("xxx db cos : " + id);
        return await Write(collection, target, record, what);
    }

    /// <summary>
    /// Needs no lookup, as the caller supplies the document id. Callers make sure it is not empty.
    /// </summary>
    private async Task<bool> SetFixed(string collection, string documentId, JsonObject record)
        => await Write(collection, documentId, record, collection + " " + documentId);

    private async Task<bool> Write(string collection, string? documentId, JsonObject record, string what)
    {
        try
        {
            if (documentId is null) await database.AddAsync(collection, record);
            else await database.SetAsync(collection, documentId, record);
        }
        catch (CloudException ex)
        {
            // Only store errors become a Fail entry. Other exceptions leave this method and are
            // recorded by Each during a catalogue run, or reach the caller of a single Add method.
            return Fail(what, ex);
        }
        // Reached only once the store call has completed, so an entry in WrittenItems stands for a
        // finished write.
        Report.WrittenItems.Add(what);
        return true;
    }

    /// <summary>
    /// Records content that broke a rule, with no write made. The result is false in each case, so
    /// callers can return it directly as their own.
    /// </summary>
    private bool Refuse(string what, string reason)
    {
        string message = what + " not published: " + reason + ".";
        Report.Refused.Add(message);
        Log.Warning(message);
        return false;
    }

    /// <summary>
    /// Records a store error. It goes to Failed and not to Refused, so the report separates content
    /// to correct from uploads that can be tried again.
    /// </summary>
    private bool Fail(string what, CloudException ex)
    {
        string message = what + " not published: " + ex.Message;
        Report.Failed.Add(message);
        Log.Error(message);
        return false;
    }
}
