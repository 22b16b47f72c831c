using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Content;

/// <summary>
/// The two gifts of the title screen as a scene editor would hold them: the fourteen-day calendar
/// (a card of day tiles with a collect button) and the offline-gift popup with its flight of coins.
/// </summary>
public static class GiftsContent
{
    static readonly Vector2 Middle = new(0.5f);
    const float TileWidth = 215f, TileHeight = 250f, TileGap = 15f;
    const int Columns = 4;

    /// <summary>The calendar on <paramref name="canvas"/>, hidden until it decides to show itself.</summary>
    public static DailyGiftUI BuildDailyGift(Transform canvas)
    {
        var panel = UiParts.Panel("DailyGiftUI", canvas, new Vector2(1000f, 1480f), out var card);
        var gift = new DailyGiftUI();
        UiParts.Label("title", card, "DAILY GIFT", 86f, UiParts.Ink, Middle, new Vector2(0f, 640f), new Vector2(900f, 110f));
        UiParts.Label("hint", card, "Come back every day for a new gift!", 38f, UiParts.Ink.WithAlpha(0.7f), Middle, new Vector2(0f, 560f), new Vector2(900f, 60f));
        var content = UiParts.Rect("content", card, Middle, new Vector2(0f, -10f), new Vector2(4 * TileWidth + 3 * TileGap, 4 * TileHeight + 3 * TileGap)).transform;
        for (var day = 0; day < DailyGiftUI.Days; day++) Tile(content, day, gift);
        gift.content = content;
        gift.collectButton = UiParts.Button("collectButton", card, Sprites.UiButton, "COLLECT", Middle, new Vector2(0f, -620f), new Vector2(520f, 150f), gift.CollectButton).WithShortcut(Key.Enter);
        UiParts.Unlocalised(UiParts.LabelOf(UiParts.Button("closeButton", card, Sprites.UiButtonBlue, "X", new Vector2(1f), new Vector2(-70f, -70f), new Vector2(100f, 100f), () => panel.SetActive(false)).WithShortcut(Key.Escape)));
        return panel.AddComponent(gift);
    }

    /// <summary>One day: its number, what it pays, and the received mark as its last child.</summary>
    static void Tile(Transform content, int day, DailyGiftUI gift)
    {
        // Twelve small tiles in three rows; the last two days, the big ones, share the fourth row.
        var wide = day >= 12;
        var column = wide ? (day - 12) * 2 + 0.5f : day % Columns;
        var row = wide ? 3 : day / Columns;
        var size = new Vector2(wide ? 2 * TileWidth + TileGap : TileWidth, TileHeight);
        var position = new Vector2((column - 1.5f) * (TileWidth + TileGap), (1.5f - row) * (TileHeight + TileGap));
        var tile = UiParts.Rect("day" + (day + 1), content, Middle, position, size);
        tile.AddComponent(new Image { sprite = Sprites.UiTile, raycastTarget = false });
        tile.AddComponent(new ChangeSpriteUI { s1 = Sprites.UiTile, s2 = Sprites.UiTileToday });
        var t = tile.transform;
        var dayLabel = UiParts.Label("day", t, "DAY " + (day + 1), 34f, UiParts.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(size.X - 20f, 50f));
        UiParts.Localised(dayLabel, "gift_day", day + 1);

        // Amounts of 0 are the day's gold and gems, written when the calendar is set up.
        var rewards = DailyGiftUI.RewardsOf(day, 0, 0);
        if (rewards.Length == 1) RewardAlone(t, rewards[0], gift);
        else
        {
            var rowHeight = MathF.Min(80f, 175f / rewards.Length);
            for (var i = 0; i < rewards.Length; i++)
                RewardRow(t, rewards[i], gift, new Vector2(0f, -25f + ((rewards.Length - 1) / 2f - i) * rowHeight), new Vector2(size.X - 20f, rowHeight));
        }

        var received = UiParts.Rect("received", t, Middle, Vector2.Zero, size);
        received.AddComponent(new Image { sprite = Sprites.UiTile, color = new Color(0.2f, 0.2f, 0.3f, 0.45f), raycastTarget = false });
        UiParts.Picture("check", received.transform, Sprites.UiIconCheck, Color.white, Middle, new Vector2(0f, -20f), new Vector2(110f, 110f));
        received.SetActive(false);
    }

    /// <summary>A day's only reward: a big icon with its caption below.</summary>
    static void RewardAlone(Transform tile, GiftReward reward, DailyGiftUI gift)
    {
        var (icon, caption, key) = Look(reward);
        UiParts.Picture("icon", tile, icon, Color.white, Middle, new Vector2(0f, 5f), new Vector2(100f, 100f));
        var amount = UiParts.Label("amount", tile, caption, 40f, UiParts.Ink, Middle, new Vector2(0f, -80f), new Vector2(tile.gameObject.GetComponent<RectTransform>()!.sizeDelta.X - 20f, 56f));
        amount.resizeTextForBestFit = true;
        Caption(amount, reward, key);
        Register(amount, reward, gift);
    }

    /// <summary>One of a day's rewards on a row: the icon at the left, the caption beside it.</summary>
    static void RewardRow(Transform tile, GiftReward reward, DailyGiftUI gift, Vector2 at, Vector2 size)
    {
        var (icon, caption, key) = Look(reward);
        var iconSize = size.Y * 0.85f;
        var textWidth = size.X - iconSize - 10f;
        var left = at.X - size.X / 2f;
        UiParts.Picture("icon", tile, icon, Color.white, Middle, new Vector2(left + iconSize / 2f, at.Y), new Vector2(iconSize, iconSize));
        var amount = UiParts.Label("amount", tile, caption, size.Y * 0.5f, UiParts.Ink, Middle, new Vector2(left + iconSize + 10f + textWidth / 2f, at.Y), new Vector2(textWidth, size.Y));
        amount.alignment = TextAnchor.MiddleLeft;
        amount.resizeTextForBestFit = true;
        Caption(amount, reward, key);
        Register(amount, reward, gift);
    }

    static void Register(Text amount, GiftReward reward, DailyGiftUI gift)
    {
        if (reward.amount != 0) return;
        if (reward.name == DailyGiftUI.Coin) gift.coinText.Add(amount);
        else if (reward.name == DailyGiftUI.Gear) gift.gearText.Add(amount);
    }

    /// <summary>The icon, the English caption and its key of one reward; gold and gem amounts are filled in when the calendar is set up.</summary>
    static (string icon, string caption, string? key) Look(GiftReward reward) => reward.name switch
    {
        DailyGiftUI.Coin => (Sprites.UiIconCoin, reward.amount.ToString(), null),
        DailyGiftUI.Gear => (Sprites.UiIconGem, reward.amount.ToString(), null),
        DailyGiftUI.CannonReward => (Sprites.UiIconCannon, "NEW CANNON", "new_cannon"),
        DailyGiftUI.AutoMissle => (Sprites.UiIconCannon, reward.amount + " Missile", "gift_missile"),
        DailyGiftUI.LaserCutter => (Sprites.UiIconCannon, reward.amount + " Laser", "gift_laser"),
        DailyGiftUI.FireworkRocket => (Sprites.UiIconCannon, reward.amount + " Rocket", "gift_rocket"),
        DailyGiftUI.ElectricShock => (Sprites.UiIconCannon, reward.amount + " Shock", "gift_shock"),
        _ => (Sprites.UiIconGift, "", null),
    };

    /// <summary>A trial's caption takes its number in every language.</summary>
    static void Caption(Text amount, GiftReward reward, string? key)
    {
        if (key == null) UiParts.Unlocalised(amount);
        else UiParts.Localised(amount, key, reward.amount);
    }

    /// <summary>The offline-gift popup on <paramref name="canvas"/>; the keeper of the time away lives on its own always-shown object.</summary>
    public static OfflineGift BuildOfflineGift(Transform canvas, GameObject titleScreen, GameObject? goldCounter)
    {
        var popup = UiParts.Panel("popupOffline", canvas, new Vector2(880f, 920f), out var card);
        // Narrower than the card, so a long title in another language shrinks before it reaches the frame.
        UiParts.Label("title", card, "WELCOME BACK!", 80f, UiParts.Ink, Middle, new Vector2(0f, 330f), new Vector2(740f, 110f));
        UiParts.Picture("coins", card, Sprites.UiIconCoin, Color.white, Middle, new Vector2(0f, 160f), new Vector2(190f, 190f));
        var text = UiParts.Label("coinText", card, "", 54f, UiParts.Ink, Middle, new Vector2(0f, 0f), new Vector2(820f, 90f));
        text.resizeTextForBestFit = true;
        var gift = new GameObject("OfflineGift", canvas).AddComponent(new OfflineGift
        {
            popUp = popup,
            coinText = text,
            titleScreen = titleScreen,
            coinAnimation = CoinFlight(canvas, goldCounter),
        });
        gift.x2Button = UiParts.Button("x2Button", card, Sprites.UiButtonYellow, "Get x2", Middle, new Vector2(0f, -140f), new Vector2(560f, 150f), gift.X2Button).WithShortcut(Key.Enter);
        UiParts.Unlocalised(UiParts.LabelOf(gift.x2Button));
        gift.collectButton = UiParts.Button("collectButton", card, Sprites.UiButton, "COLLECT", Middle, new Vector2(0f, -290f), new Vector2(420f, 120f), gift.CollectButton).WithShortcut(Key.Escape);
        return gift;
    }

    /// <summary>A handful of coins that burst from the middle and fly to the gold counter each time they are shown.</summary>
    static GameObject CoinFlight(Transform canvas, GameObject? goldCounter)
    {
        var group = UiParts.Rect("coinAnimation", canvas, Middle, Vector2.Zero, new Vector2(10f, 10f));
        group.AddComponent(new UnenableObj { time = CoinAnimation.JumpSeconds + CoinAnimation.MaxDelay + CoinAnimation.FlySeconds + 0.1f });
        for (var i = 0; i < 10; i++)
        {
            var coin = UiParts.Picture("coin" + i, group.transform, Sprites.UiIconCoin, Color.white, Middle, Vector2.Zero, new Vector2(90f, 90f));
            coin.gameObject.AddComponent(new CoinAnimation { coinUI = goldCounter });
        }
        group.SetActive(false);
        return group;
    }
}
