/*
 * Holds a complete reward calendar as JSON text, with one start time and seven rewards in order:
 * coins and star tickets by turns, then a bundle of both.
 */
namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>The calendar packaged with the app: in force until operators publish one under "daily_reward_data".</summary>
public static class DailyCalendarDefaults
{
    /// <summary>
    /// The keys must match the reward classes: "amount" is read by AmountReward and "bundle" by
    /// BundleReward. Amounts are written out again in both descriptions, so a changed amount needs
    /// three edits, and a changed bundle part needs its bundle's two texts edited. Rewards inside
    /// the bundle carry only type and amount; the sprite, texts and sizes sit on the bundle itself.
    /// A full run gives 100 + 200 + 300 + 500 = 1100 coins and 5 + 10 + 15 + 25 = 55 tickets.
    /// </summary>
    public const string Json = """
        {
          "rewardData": [
            {
              "startTime": "01/12/2026 12:00:00 AM",
              "rewards": [
                { "type": "Coin", "amount": 100, "spriteId": "Coin", "shortDescription": "100 Coins", "shortDescriptionTxtSize": 18, "claimDescription": "You got 100 Coins!", "claimDescriptionTxtSize": 26, "iconWidth": 64, "iconHeight": 64 },
                { "type": "StarTicket", "amount": 5, "spriteId": "StarTicket", "shortDescription": "5 Tickets", "shortDescriptionTxtSize": 18, "claimDescription": "You got 5 Star Tickets!", "claimDescriptionTxtSize": 26, "iconWidth": 64, "iconHeight": 64 },
                { "type": "Coin", "amount": 200, "spriteId": "Coin", "shortDescription": "200 Coins", "shortDescriptionTxtSize": 18, "claimDescription": "You got 200 Coins!", "claimDescriptionTxtSize": 26, "iconWidth": 64, "iconHeight": 64 },
                { "type": "StarTicket", "amount": 10, "spriteId": "StarTicket", "shortDescription": "10 Tickets", "shortDescriptionTxtSize": 18, "claimDescription": "You got 10 Star Tickets!", "claimDescriptionTxtSize": 26, "iconWidth": 64, "iconHeight": 64 },
                { "type": "Coin", "amount": 300, "spriteId": "Coin", "shortDescription": "300 Coins", "shortDescriptionTxtSize": 18, "claimDescription": "You got 300 Coins!", "claimDescriptionTxtSize": 26, "iconWidth": 64, "iconHeight": 64 },
                { "type": "StarTicket", "amount": 15, "spriteId": "StarTicket", "shortDescription": "15 Tickets", "shortDescriptionTxtSize": 18, "claimDescription": "You got 15 Star Tickets!", "claimDescriptionTxtSize": 26, "iconWidth": 64, "iconHeight": 64 },
                {
                  "type": "Bundle", "spriteId": "Bundle", "shortDescription": "500 Coins + 25 Tickets", "shortDescriptionTxtSize": 20, "claimDescription": "You got 500 Coins and 25 Star Tickets!", "claimDescriptionTxtSize": 26, "iconWidth": 96, "iconHeight": 96,
                  "bundle": [
                    { "type": "Coin", "amount": 500 },
                    { "type": "StarTicket", "amount": 25 }
                  ]
                }
              ]
            }
          ]
        }
        """;
}
