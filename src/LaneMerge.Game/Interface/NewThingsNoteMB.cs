using System.Globalization;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Templates;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Interface;

/// <summary>
/// The first time a new buy tier, item, enemy kind or the turrets show up, a one-line "New:" note says what it
/// is, for a few seconds, one note at a time and never over a tutorial hint. What was shown is remembered in
/// the preferences, so a retry or a later level does not repeat it.
/// </summary>
public sealed class NewThingsNoteMB : Behaviour
{
    public const string PrefsPrefix = "SeenNew.";
    public const float ShowSeconds = 5f;

    /// <summary>The note's text; the note itself is its parent.</summary>
    public Text? NoteText;

    private const string MineKey = PrefsPrefix + "Mine";
    private const string BarricadeKey = PrefsPrefix + "Barricade";

    private readonly List<(string Key, string Text)> _waiting = new();

    // The buy tiers' keys and lines, made once: the buttons are looked at every frame.
    private string[] _buyKeys = [];
    private string[] _buyTexts = [];
    private bool _scannedLevel;
    private float _shownFor = float.MaxValue;
    private CanvasBehaviourMB? _canvas;
    private TutorialPanelBehaviourMB? _tutorial;

    /// <summary>What the note shows now; null when hidden.</summary>
    public string? Showing { get; private set; }

    public static string KindName(EnemyKind kind) => kind switch
    {
        EnemyKind.Bomber => "bombers",
        EnemyKind.Sniper => "snipers",
        EnemyKind.Helicopter => "helicopters",
        EnemyKind.Tank => "tanks",
        _ => "soldiers",
    };

    protected override void Update()
    {
        if (GameState.Get(Application) is not { } state || NoteText is null)
        {
            return;
        }

        bool running = state.GameMode is GameMode.beforePlay or GameMode.play;
        if (running)
        {
            Look(state);
        }

        if (Showing is not null)
        {
            _shownFor += Application.Time.UnscaledDeltaTime;
            if (_shownFor >= ShowSeconds || !running)
            {
                Show(null);
            }
        }

        _tutorial ??= Scene.FindObjectOfType<TutorialPanelBehaviourMB>(includeInactive: true);
        bool hintUp = _tutorial?.TutorialPanel is { ActiveInHierarchy: true };
        if (Showing is null && running && !hintUp && _waiting.Count > 0)
        {
            var (key, text) = _waiting[0];
            _waiting.RemoveAt(0);
            Application.Prefs.SetInt(key, 1);
            _shownFor = 0f;
            Show(text);
        }
    }

    private void Look(GameState state)
    {
        if (!_scannedLevel && state.World.IsAlive(state.GridEntity))
        {
            _scannedLevel = true;
            LookAtLevel(state);
        }

        if ((_canvas ??= Scene.FindObjectOfType<CanvasBehaviourMB>()) is not { } canvas)
        {
            return;
        }

        var buttons = canvas.CarBuyButtonsMB;
        if (_buyKeys.Length != buttons.Length)
        {
            _buyKeys = new string[buttons.Length];
            _buyTexts = new string[buttons.Length];
            for (int c = 0; c < buttons.Length; c++)
            {
                string lv = (c + 1).ToString(CultureInfo.InvariantCulture);
                _buyKeys[c] = PrefsPrefix + "BuyLv" + lv;
                _buyTexts[c] = $"New: Lv {lv} cars can be bought in the shop";
            }
        }

        for (int c = 1; c < buttons.Length; c++)
        {
            if (buttons[c].Root.ActiveInHierarchy)
            {
                OfferKey(_buyKeys[c], _buyTexts[c]);
            }
        }

        if (canvas.InGameLayout.MineButton.Root is { ActiveInHierarchy: true })
        {
            OfferKey(MineKey, "New: mines. Drag one onto a lane to blow enemies up");
        }

        if (canvas.InGameLayout.BarricadeButton.Root is { ActiveInHierarchy: true })
        {
            OfferKey(BarricadeKey, "New: barricades. Drag one onto a lane to hold enemies");
        }
    }

    private void LookAtLevel(GameState state)
    {
        var levels = state.LevelsConfig.LevelParameterConfig;
        int index = state.SceneNumber - 1;
        if (index >= 0 && index < levels.Count && levels[index].UnitLvl is { } quotas)
        {
            // Soldiers are what every level starts with; any other kind is news the first time it comes.
            for (int i = 0; i < quotas.Length; i++)
            {
                var kind = UnitTemplates.KindOf(i + 1);
                if (quotas[i] > 0 && kind != EnemyKind.Soldier)
                {
                    Offer("Enemy" + kind, $"New enemy: {KindName(kind)}");
                }
            }
        }

        if (state.World.Filter<TurretComponent>().End().GetEntitiesCount() > 0)
        {
            Offer("Turrets", "New: turrets. Their rockets freeze cars: tap to free them");
        }
    }

    private void Offer(string what, string text) => OfferKey(PrefsPrefix + what, text);

    private void OfferKey(string key, string text)
    {
        if (Application.Prefs.HasKey(key))
        {
            return;
        }

        foreach (var w in _waiting)
        {
            if (w.Key == key)
            {
                return;
            }
        }

        _waiting.Add((key, text));
    }

    private void Show(string? text)
    {
        Showing = text;
        NoteText!.Value = text ?? string.Empty;
        var note = NoteText.SceneObject.Transform.Parent?.SceneObject ?? NoteText.SceneObject;
        if (note.ActiveSelf != (text is not null))
        {
            note.SetActive(text is not null);
        }
    }
}
