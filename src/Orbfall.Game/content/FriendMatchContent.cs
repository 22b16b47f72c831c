using System.Numerics;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Content;

/// <summary>The "play a friend" panels: make a code or type one, and the code shown while the friend is awaited.</summary>
public static class FriendMatchContent
{
    static readonly Vector2 Middle = new(0.5f);
    static readonly Color Coral = Color.FromHex(0xE8542F);

    /// <summary>
    /// The match is set in the initialiser, before the component is attached, so it is there from
    /// the component's first moment.
    /// </summary>
    public static FriendMatch Create(MultiplayerController match) =>
        new GameObject("FriendMatch").AddComponent(new FriendMatch { match = match });

    /// <summary>The choices; built below the cover that keeps the pointer off during sign-in.</summary>
    public static void FriendPanel(Transform canvas, FriendMatch friends)
    {
        var panel = UiParts.Panel("friendPanel", canvas, new Vector2(900f, 1180f), out var card);
        UiParts.Label("title", card, "PLAY A FRIEND", 80f, UiParts.Ink, Middle, new Vector2(0f, 490f), new Vector2(840f, 110f));
        UiParts.Label("createHint", card, "Make a code and tell it to your friend", 38f, UiParts.Ink.WithAlpha(0.75f), Middle, new Vector2(0f, 370f), new Vector2(840f, 60f));
        var create = UiParts.Button("createButton", card, Sprites.UiButtonYellow, "MAKE A CODE", Middle, new Vector2(0f, 250f), new Vector2(620f, 140f), friends.CreateButton);
        UiParts.LabelOf(create).fontSize = 52f;
        UiParts.Picture("divider", card, null, UiParts.Ink.WithAlpha(0.2f), Middle, new Vector2(0f, 120f), new Vector2(760f, 6f));
        UiParts.Label("joinHint", card, "Or type the code your friend made", 38f, UiParts.Ink.WithAlpha(0.75f), Middle, new Vector2(0f, 40f), new Vector2(840f, 60f));
        var box = UiParts.Rect("codeField", card, Middle, new Vector2(0f, -80f), new Vector2(620f, 120f));
        box.AddComponent(new Image { sprite = Sprites.UiBarBack, color = UiParts.Ink.WithAlpha(0.85f) });
        var text = UiParts.Unlocalised(UiParts.Label("text", box.transform, "", 64f, UiParts.Cream, Middle, Vector2.Zero, new Vector2(580f, 110f)));
        var hint = UiParts.Label("placeholder", box.transform, "CODE", 48f, UiParts.Cream.WithAlpha(0.45f), Middle, Vector2.Zero, new Vector2(580f, 110f));
        friends.codeField = box.AddComponent(new InputField { textComponent = text, placeholder = hint });
        var join = UiParts.Button("joinButton", card, Sprites.UiButtonYellow, "JOIN", Middle, new Vector2(0f, -230f), new Vector2(420f, 130f), friends.JoinButton)
            .WithShortcut(Key.Enter);
        UiParts.LabelOf(join).fontSize = 52f;
        friends.friendInfo = UiParts.Unlocalised(UiParts.Label("friendInfo", card, "", 36f, Coral, Middle, new Vector2(0f, -350f), new Vector2(840f, 56f)));
        // The panel writes its own lines, some longer than the card is wide ("No room has that code ..."): they shrink to fit.
        friends.friendInfo.resizeTextForBestFit = true;
        var back = UiParts.Button("close", card, Sprites.UiButtonBlue, "BACK", Middle, new Vector2(0f, -470f), new Vector2(320f, 100f), friends.CloseButton)
            .WithShortcut(Key.Escape);
        UiParts.LabelOf(back).fontSize = 44f;
        friends.friendPanel = panel;
    }

    /// <summary>The code, large, while the friend is awaited; above the cover so its cancel stays usable.</summary>
    public static void CodePanel(Transform canvas, FriendMatch friends)
    {
        var panel = UiParts.Panel("codePanel", canvas, new Vector2(860f, 700f), out var card);
        UiParts.Label("title", card, "YOUR ROOM CODE", 64f, UiParts.Ink, Middle, new Vector2(0f, 240f), new Vector2(800f, 100f));
        var back = UiParts.Picture("codeBack", card, Sprites.UiBarBack, UiParts.Ink.WithAlpha(0.9f), Middle, new Vector2(0f, 90f), new Vector2(640f, 170f));
        friends.codeText = UiParts.Unlocalised(UiParts.Label("code", back.transform, "", 120f, UiParts.Gold, Middle, Vector2.Zero, new Vector2(620f, 160f)));
        UiParts.Label("hint", card, "Your friend types it under PLAY A FRIEND", 38f, UiParts.Ink.WithAlpha(0.7f), Middle, new Vector2(0f, -60f), new Vector2(800f, 60f));
        // How long the code lasts is the server's to say: the panel writes it with the code.
        friends.codeExpiry = UiParts.Unlocalised(UiParts.Label("expiry", card, "", 34f, UiParts.Ink.WithAlpha(0.55f), Middle, new Vector2(0f, -120f), new Vector2(800f, 50f)));
        friends.codeExpiry.resizeTextForBestFit = true;
        var cancel = UiParts.Button("cancel", card, Sprites.UiButtonBlue, "CANCEL", Middle, new Vector2(0f, -230f), new Vector2(360f, 110f), friends.CancelButton)
            .WithShortcut(Key.Escape);
        UiParts.LabelOf(cancel).fontSize = 48f;
        friends.codePanel = panel;
    }
}
