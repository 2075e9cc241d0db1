/*
 * Builds the consent screen in code: a root with canvas, fade group and handler, a shade over the
 * game, and a card with the text and four buttons. ConsentDialogue instantiates a consent
 * template, fades its CanvasGroup and polls the handler's m_currentConsent until it is no longer
 * none. The buttons therefore have to reach the same handler that sits on the root.
 */
using System.Numerics;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Sdk;

/// <summary>The consent screen's layout, in the look of the game's own panels, over everything else.</summary>
public static class ConsentScreenLayout
{
    public const string RootName = "GDPR_Screen";
    public const string AcceptButtonName = "GdprAcceptButton";
    public const string DeclineButtonName = "GdprDeclineButton";
    public const string TermsButtonName = "GdprTermsLink";
    public const string PrivacyButtonName = "GdprPrivacyLink";

    /// <summary>Above every panel of the game, whatever scene is open.</summary>
    public const int SortOrder = 1000;

    public const string Message =
        "LaneMerge records how you play: the levels you start and finish, how long they take and how smoothly "
        + "the game runs. We use it to balance new levels.\n\nWith your consent, our advertising partners may "
        + "also use it to show you adverts that suit you.";

    /// <summary>
    /// Created once with the class and given the Build method rather than a finished object, since
    /// building needs a scene.
    /// </summary>
    public static Template Template { get; } = new(RootName, Build);

    private static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject(RootName);
        root.AddPart<RectTransform>();
        root.AddPart<Canvas>().SortOrder = SortOrder;
        // Must sit on the root: ConsentDialogue looks for it with GetPart on the screen object
        // itself, and skips both fades when it finds none.
        root.AddPart<CanvasGroup>();

        // The shade takes every touch, so nothing behind the screen reacts while it is up.
        UiKit.Stretched(scene, root, "Shade").AddPart<Image>().Color = InterfacePalette.Shade with { A = 0.8f };

        // Alpha is forced to 1 so the card is opaque whatever alpha the palette colour has.
        var card = UiKit.Image(scene, root, "GdprCard", UiKit.Center, Vector2.Zero, new Vector2(920f, 1320f), InterfacePalette.PanelBackground with { A = 1f }).SceneObject;
        UiKit.Label(scene, card, "Title", "YOUR PRIVACY", UiKit.Top, new Vector2(0f, -110f), new Vector2(840f, 130f), 88f, InterfacePalette.Gold);
        var message = UiKit.Label(scene, card, "Message", Message, UiKit.Center, new Vector2(0f, 220f), new Vector2(800f, 540f), 42f, InterfacePalette.TextDim, bold: false);

        // Added before the buttons because their listeners capture it; ConsentDialogue throws when
        // the screen has no handler.
        var handler = root.AddPart<GDPR_screen_handler>();
        handler.m_messageText = message;

        // Both links call OnLinkClicked and differ only in the id. They are 400 wide and placed at
        // x -210 and 210, which leaves a gap of 20 between them.
        var terms = UiKit.Button(scene, card, TermsButtonName, "Terms of Service", UiKit.Center, new Vector2(-210f, -140f), new Vector2(400f, 110f), InterfacePalette.Secondary, 40f);
        terms.OnClick.AddListener(() => handler.OnLinkClicked(GDPR_screen_handler.TermsLinkId));
        var privacy = UiKit.Button(scene, card, PrivacyButtonName, "Privacy Policy", UiKit.Center, new Vector2(210f, -140f), new Vector2(400f, 110f), InterfacePalette.Secondary, 40f);
        privacy.OnClick.AddListener(() => handler.OnLinkClicked(GDPR_screen_handler.PrivacyLinkId));

        // The accept button is handed to the handler, whereas decline is wired to DeclineConsent
        // right here.
        handler.m_aceptButton = UiKit.Button(scene, card, AcceptButtonName, "ACCEPT", UiKit.Bottom, new Vector2(0f, 300f), new Vector2(600f, 170f), InterfacePalette.Primary, 80f);
        var decline = UiKit.Button(scene, card, DeclineButtonName, "No, thanks", UiKit.Bottom, new Vector2(0f, 120f), new Vector2(460f, 120f), InterfacePalette.PanelFrame, 52f);
        decline.OnClick.AddListener(handler.DeclineConsent);
        return root;
    }
}
