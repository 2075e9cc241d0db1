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

    private static readonly (string Key, string Text) MineNote = (PrefsPrefix + "Mine", "New: mines. Drag one onto a lane to blow enemies up");
    private static readonly (string Key, string Text) BarricadeNote = (PrefsPrefix + "Barricade", "New: barricades. Drag one onto a lane to hold enemies");

    /// <summary>The note's text; the note itself is its parent.</summary>
    public Text? NoteText;

    private readonly List<(string Key, string Text)> _waiting = new();
    private readonly HashSet<string> _offered = new(StringComparer.Ordinal);
    private (string Key, string Text)[] _buyNotes = [];
    private bool _scannedLevel;
    private float _shownFor = float.MaxValue;
    private CanvasBehaviourMB? _canvas;
    private TutorialPanelBehaviourMB? _tutorial;

    // A part not found is looked for again only once the scene's objects or parts change: searching for it
    // every frame walks the whole scene.
    private Scene? _lookedIn;
    private int _lookedAt;
    private bool _noCanvas;
    private bool _noTutorial;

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

        FindParts();
        _tutorial ??= _noTutorial ? null : Scene.FindObjectOfType<TutorialPanelBehaviourMB>(includeInactive: true);
        _noTutorial = _tutorial is null;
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

        FindParts();
        if (_canvas is null && !_noCanvas)
        {
            _canvas = Scene.FindObjectOfType<CanvasBehaviourMB>();

            // Only a canvas that is not there at all is waited for; an inactive one may come on without the
            // scene changing, so it is looked for each frame as before.
            _noCanvas = _canvas is null && Scene.FindObjectOfType<CanvasBehaviourMB>(includeInactive: true) is null;
        }

        if (_canvas is not { } canvas)
        {
            return;
        }

        // Looked at every frame, so the notes are made once and a thing already offered costs nothing.
        if (_buyNotes.Length != canvas.CarBuyButtonsMB.Length)
        {
            _buyNotes = new (string, string)[canvas.CarBuyButtonsMB.Length];
            for (int c = 0; c < _buyNotes.Length; c++)
            {
                string lv = (c + 1).ToString(CultureInfo.InvariantCulture);
                _buyNotes[c] = (PrefsPrefix + "BuyLv" + lv, $"New: Lv {lv} cars can be bought in the shop");
            }
        }

        for (int c = 1; c < canvas.CarBuyButtonsMB.Length; c++)
        {
            if (canvas.CarBuyButtonsMB[c].Root.ActiveInHierarchy)
            {
                Offer(_buyNotes[c]);
            }
        }

        if (canvas.InGameLayout.MineButton.Root is { ActiveInHierarchy: true })
        {
            Offer(MineNote);
        }

        if (canvas.InGameLayout.BarricadeButton.Root is { ActiveInHierarchy: true })
        {
            Offer(BarricadeNote);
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
                    Offer((PrefsPrefix + "Enemy" + kind, $"New enemy: {KindName(kind)}"));
                }
            }
        }

        if (state.World.Filter<TurretComponent>().End().GetEntitiesCount() > 0)
        {
            Offer((PrefsPrefix + "Turrets", "New: turrets. Their rockets freeze cars: tap to free them"));
        }
    }

    private void FindParts()
    {
        var scene = Scene;
        if (!ReferenceEquals(scene, _lookedIn) || scene.Version != _lookedAt)
        {
            _lookedIn = scene;
            _lookedAt = scene.Version;
            _noCanvas = false;
            _noTutorial = false;
        }
    }

    private void Offer((string Key, string Text) note)
    {
        if (!_offered.Add(note.Key) || Application.Prefs.HasKey(note.Key))
        {
            return;
        }

        _waiting.Add(note);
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
