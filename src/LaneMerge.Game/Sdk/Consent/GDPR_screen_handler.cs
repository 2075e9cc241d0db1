namespace LaneMerge.Game.Sdk;

/// <summary>
/// The consent screen: accept and decline buttons set the answer the launcher waits for; the terms and
/// privacy links open the addresses of the general settings in the player's browser.
/// </summary>
public sealed class GDPR_screen_handler : Behaviour
{
    public const string TermsLinkId = "TOS";
    public const string PrivacyLinkId = "PP";

    public Text? m_messageText;
    public Button? m_aceptButton;

    // The open scene's interface, locked while the screen is up: each scene handles its own touches, so the
    // shade alone would not stop a tap from reaching a button underneath.
    private readonly List<(CanvasGroup Group, bool Interactable, bool BlocksRaycasts)> _locked = new();

    public ConsentValue m_currentConsent { get; private set; } = ConsentValue.none;

    public void AcepteConsent() => m_currentConsent = ConsentValue.accepted;

    public void DeclineConsent() => m_currentConsent = ConsentValue.declined;

    /// <summary>A click on a link of the message: "TOS" or "PP".</summary>
    public void OnLinkClicked(string linkId)
    {
        var general = TambloSettings.For(Application).general;
        string? url = linkId switch
        {
            TermsLinkId => general.m_termsOfServiceLink,
            PrivacyLinkId => general.m_privacyPolicyLink,
            _ => null,
        };
        if (url is null)
        {
            return;
        }

        // Only web addresses leave the game; a settings file naming anything else is refused here.
        if (!WebLink.IsWebAddress(url))
        {
            Application.Log.Warning($"Consent screen: link {linkId} is not an http or https address; not opened");
            return;
        }

        if (TambloServices.For(Application).Links is not { } links || !links.Open(url))
        {
            Application.Log.Warning($"Consent screen: link {linkId} could not be opened");
        }
    }

    protected override void Awake() => m_aceptButton?.OnClick.AddListener(AcepteConsent);

    protected override void OnEnable()
    {
        Lock(Application.Scenes.Active);
        Application.Scenes.SceneLoaded += Lock;
    }

    protected override void OnDisable()
    {
        Application.Scenes.SceneLoaded -= Lock;
        foreach (var (group, interactable, blocksRaycasts) in _locked)
        {
            group.Interactable = interactable;
            group.BlocksRaycasts = blocksRaycasts;
        }

        _locked.Clear();
    }

    private void Lock(Scene? scene)
    {
        if (scene is null || !scene.TryGetService<UiEventSystem>(out var ui))
        {
            return;
        }

        foreach (var canvas in ui.Canvases.Where(c => c.IsRoot).ToList())
        {
            var group = canvas.SceneObject.GetPart<CanvasGroup>() ?? canvas.SceneObject.AddPart<CanvasGroup>();
            _locked.Add((group, group.Interactable, group.BlocksRaycasts));
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
    }
}
