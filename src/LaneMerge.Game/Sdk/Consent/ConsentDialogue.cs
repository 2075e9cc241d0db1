using System.Globalization;
using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The launch's consent step. A stored answer stands; otherwise the consent screen asks, fading in over the
/// game (paused while it shows when the settings say so), and the answer is stored at once. A run without a
/// window takes the settings' answer for that run.
/// </summary>
internal sealed class ConsentDialogue(Behaviour host, TambloSettings settings, TambloServices services, TambloLogger logger, ExternalData userData)
{
    /// <summary>Consent fades run at this many alpha units per second of real time (0.2 s each way).</summary>
    public const float FadeSpeed = 5f;

    public async Task<ConsentValue> GDRP_ConsentDialogue()
    {
        logger.LogMessage("======[GDPR_DIALOGUIE_CALLED]======", TambloLogLevel.Verbose);
        var user = userData.User;
        if (user.m_consentSatus != (int)ConsentValue.none)
        {
            return (ConsentValue)user.m_consentSatus;
        }

        if (!services.Interactive)
        {
            return HeadlessConsent();
        }

        var general = settings.general;
        if (general.m_pauseGameOnGDPR)
        {
            host.Time.TimeScale = 0f;
        }

        var template = TambloResources.Load(TambloLauncher.GDPR_SCREEN_PATH) ?? throw new InvalidOperationException("No consent screen at " + TambloLauncher.GDPR_SCREEN_PATH);
        var screen = host.Scene.Instantiate(template, host.Transform);
        var handler = screen.GetPartInChildren<GDPR_screen_handler>() ?? throw new InvalidOperationException("The consent screen has no handler");
        var group = screen.GetPart<CanvasGroup>();
        if (group is not null)
        {
            await FadeGDPR(true, group);
        }

        while (handler.m_currentConsent == ConsentValue.none)
        {
            await Task.Yield();
        }

        var decision = handler.m_currentConsent;
        if (decision == ConsentValue.accepted)
        {
            logger.LogMessage("======[CONSENT_RECIVED!_ACTIVATING_ANALITIC_SDK!]======");
        }
        else
        {
            logger.LogMessage("======[CONSENT_REJECTED!_SKIPPING_ANALITIC_SDK!]======");
        }

        // Stored at once: a run that ends before the sequence does must not ask again.
        user.UpdateConsentStatus(decision, logger);
        userData.SaveAnonUserData();

        if (general.m_pauseGameOnGDPR)
        {
            host.Time.TimeScale = 1f;
        }

        if (group is not null)
        {
            await FadeGDPR(false, group);
        }

        host.Scene.Destroy(screen);
        return decision;
    }

    /// <summary>Nobody can tap a screen in a run without a window: the settings answer, for this run only.</summary>
    private ConsentValue HeadlessConsent()
    {
        var value = settings.local.m_headlessConsent == nameof(ConsentValue.accepted) ? ConsentValue.accepted : ConsentValue.declined;
        logger.LogMessage($"======[No consent screen without a window: consent \"{value}\" taken from {TambloSettings.FileName}, not stored]======", TambloLogLevel.Suppress);
        return value;
    }

    private async Task FadeGDPR(bool state, CanvasGroup canvas)
    {
        canvas.Alpha = state ? 0f : 1f;
        canvas.BlocksRaycasts = state;
        canvas.Interactable = state;
        while (true)
        {
            float alpha = canvas.Alpha + ((state ? FadeSpeed : -FadeSpeed) * host.Time.UnscaledDeltaTime);
            canvas.Alpha = alpha;
            host.Application.Log.Info(canvas.Alpha.ToString(CultureInfo.InvariantCulture));
            if (state ? alpha >= 1f : alpha <= 0f)
            {
                return;
            }

            await Task.Yield();
        }
    }
}
