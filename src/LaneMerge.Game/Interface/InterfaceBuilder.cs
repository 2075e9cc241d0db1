using System.Numerics;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Lays out the level interface in code for a portrait 1080 × 1920 canvas: the canvas tagged "Canvas"
/// and its panels, with every scene button wired to the operation it runs.
/// </summary>
public static class InterfaceBuilder
{
    public const string CanvasTag = "Canvas";
    public const string TutorialPanelName = "TutorialPanel";
    public const string GoalTextName = "GoalText";
    public const string StageTextName = "StageText";
    public const string NewThingsNoteName = "NewThingsNote";
    public const string RewardCaption = "Level reward";
    public const string UpgradeOkCaption = "OK";
    public const string LessonWaitsName = "LessonWaits";
    public const string LessonWaitsCaption = "The battle waits until you do this";
    public const string BonusCaption = "Early win bonus";

    /// <summary>The level's goal, shown with the FIGHT button.</summary>
    public const string GoalLine = "Goal: reach the enemy base in every lane";
    /// <summary>
    /// The row is centred for whatever count is set here, but the canvas width limits it: four
    /// buttons take 998 of 1080 units, while five would need 1252. Each button also asks
    /// InterfaceSprites.Car for a sprite, numbered from 1.
    /// </summary>
    public const int CarBuyButtonCount = 4;
    /// <summary>
    /// Also sets how many levels the progress bar spans, because InitInterface takes the level
    /// index modulo the number of chunks: with 5, the bar starts again at level index 5.
    /// </summary>
    public const int BiomeChunkCount = 5;

    /// <summary>The widest grid the levels use.</summary>
    public const int MaxLanes = 5;

    /// <summary>
    /// Builds the whole canvas into the scene and returns its behaviour. <paramref name="attachShop"/> adds the
    /// buying behaviours to the in-game panel's objects (the car buy and item buttons) before anything starts.
    /// </summary>
    public static CanvasBehaviourMB Build(Scene scene, Action<InGamePanelLayout>? attachShop = null, int lanes = 0)
    {
        var canvasObject = scene.CreateObject(CanvasTag);
        canvasObject.Tag = CanvasTag;
        canvasObject.AddPart<RectTransform>();
        var canvasPart = canvasObject.AddPart<Canvas>();
        var canvas = canvasObject.AddPart<CanvasBehaviourMB>();
        canvas.MainCanvas = canvasPart;

        var inGame = BuildInGamePanel(scene, canvasObject, lanes);
        attachShop?.Invoke(inGame);
        canvas.InGamePanel = inGame.Panel;
        BuildEmptyLaneMarkers(scene, inGame.Panel);
        BuildLostCarMarks(scene, canvasObject);
        BuildBuyTileNotes(scene, inGame);
        BuildNewThingsNote(scene, inGame.Panel);
        canvas.InGameLayout = inGame;
        canvas.CarBuyButtonsMB = inGame.BuyBaseButtons;

        BuildGeneralPanel(scene, canvasObject, canvas);
        BuildStorePanel(scene, canvasObject, canvas);
        BuildWinPanel(scene, canvasObject, canvas);
        BuildLosePanel(scene, canvasObject, canvas);
        BuildUpgradePanel(scene, canvasObject, canvas);
        BuildTutorialPanel(scene, canvasObject, canvas);
        PausePanelBuilder.Build(scene, canvasObject, canvas);
        var settings = BuildSettingsPanel(scene, canvasObject, canvas);
        settings._creditsPanel = BuildCreditsPanel(scene, canvasObject, settings);
        SaveNoticeMB.Build(scene, canvasObject);
        return canvas;
    }

    /// <summary>Boards this wide reach the screen's right edge at the build rows, where the item buttons stand.</summary>
    public const int WideBoardLanes = 5;

    /// <summary>
    /// The in-game panel: money at the top, the car buy row at the bottom, the item buttons on the right. On a
    /// wide board (<paramref name="lanes"/> of <see cref="WideBoardLanes"/> or more) the right column would
    /// cover the last lane's build cells, so the item buttons go into the strip between the board and the buy
    /// row instead, one at each end beside the Fight button.
    /// </summary>
    public static InGamePanelLayout BuildInGamePanel(Scene scene, SceneObject canvas, int lanes = 0)
    {
        var panel = UiKit.Stretched(scene, canvas, "InGamePanel");

        var moneyBar = UiKit.Image(scene, panel, "MoneyBar", UiKit.Top, new Vector2(0f, -120f), new Vector2(440f, 112f), InterfacePalette.PanelBackground);
        moneyBar.RaycastTarget = false;
        UiKit.Icon(scene, moneyBar.SceneObject, "CoinIcon", UiKit.Center, new Vector2(-155f, 0f), new Vector2(80f, 80f), "coin");
        var money = UiKit.Label(scene, moneyBar.SceneObject, "MoneyText", "0", UiKit.Center, new Vector2(40f, 0f), new Vector2(300f, 100f), 68f, InterfacePalette.Gold);
        CountUp(scene, money, string.Empty, fromZero: false);

        var buyButtons = new ItemButtonLayout[CarBuyButtonCount];
        const float width = 236f;
        const float gap = 18f;
        float firstX = -((CarBuyButtonCount - 1) * (width + gap)) / 2f;
        for (int i = 0; i < CarBuyButtonCount; i++)
        {
            var position = new Vector2(firstX + (i * (width + gap)), 170f);
            buyButtons[i] = ShopButton(scene, panel, $"BuyBase{i + 1}", InterfaceSprites.Car(i + 1), UiKit.Bottom, position, new Vector2(width, 250f), $"Lv {i + 1}", true);
        }

        bool wide = lanes >= WideBoardLanes;
        var mine = wide
            ? ShopButton(scene, panel, "MineButton", "mine", UiKit.BottomRight, new Vector2(-125f, 375f), new Vector2(210f, 150f), "0", false)
            : ShopButton(scene, panel, "MineButton", "mine", UiKit.BottomRight, new Vector2(-115f, 480f), new Vector2(190f, 200f), "0", false);
        var barricade = wide
            ? ShopButton(scene, panel, "BarricadeButton", "barricade", Vector2.Zero, new Vector2(125f, 375f), new Vector2(210f, 150f), "0", false)
            : ShopButton(scene, panel, "BarricadeButton", "barricade", UiKit.BottomRight, new Vector2(-115f, 700f), new Vector2(190f, 200f), "0", false);
        return new InGamePanelLayout(panel, money, buyButtons, mine, barricade);
    }

    /// <summary>The lanes' "EMPTY LANE" tags; the behaviour places each over its lane every frame.</summary>
    private static void BuildEmptyLaneMarkers(Scene scene, SceneObject panel)
    {
        var holder = UiKit.Stretched(scene, panel, "EmptyLaneMarkers");
        var markers = holder.AddPart<EmptyLaneMarkersMB>();
        markers.Markers = new SceneObject[MaxLanes];
        for (int i = 0; i < MaxLanes; i++)
        {
            var tag = UiKit.Image(scene, holder, $"EmptyLaneMarker{i + 1}", UiKit.Center, Vector2.Zero, new Vector2(196f, 92f), InterfacePalette.Danger);
            tag.RaycastTarget = false;
            UiKit.Label(scene, tag.SceneObject, "Caption", EmptyLaneMarkersMB.Caption, UiKit.Center, Vector2.Zero, new Vector2(186f, 84f), 34f, InterfacePalette.TextLight).Value = "EMPTY\nLANE";
            tag.SceneObject.SetActive(false);
            markers.Markers[i] = tag.SceneObject;
        }
    }

    /// <summary>A note over each car buy tile saying why it is greyed, shown when it is pressed.</summary>
    private static void BuildBuyTileNotes(Scene scene, InGamePanelLayout inGame)
    {
        var holder = inGame.Panel.AddPart<BuyTileReasonMB>();
        holder.Notes = new Text[inGame.BuyBaseButtons.Length];
        for (int i = 0; i < inGame.BuyBaseButtons.Length; i++)
        {
            var note = UiKit.Image(scene, inGame.BuyBaseButtons[i].Root, "ReasonNote", UiKit.Top, new Vector2(0f, 46f), new Vector2(250f, 76f), new UiColor(0.1f, 0.1f, 0.14f, 0.94f));
            note.RaycastTarget = false;
            holder.Notes[i] = UiKit.Label(scene, note.SceneObject, "ReasonText", string.Empty, UiKit.Center, Vector2.Zero, new Vector2(244f, 72f), 30f, InterfacePalette.TextLight);
            note.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Draws a number label as a count: the label keeps the game's figure and is not drawn; a twin at the same
    /// place counts to it.
    /// </summary>
    private static void CountUp(Scene scene, Text source, string prefix, bool fromZero)
    {
        var rect = source.SceneObject.GetPart<RectTransform>()!;
        var parent = source.SceneObject.Transform.Parent!.SceneObject;
        var shown = UiKit.Label(scene, parent, source.SceneObject.Name + "Shown", source.Value, rect.AnchorMin, rect.AnchoredPosition, rect.SizeDelta, source.FontSize, source.Color, source.Bold, source.Alignment);
        source.Enabled = false;
        var count = shown.SceneObject.AddPart<CountUpMB>();
        count.Source = source;
        count.Shown = shown;
        count.Prefix = prefix;
        count.FromZeroOnShow = fromZero;
    }

    /// <summary>The "New:" note, over the enemy's half of the field, clear of the player's cells and the hints.</summary>
    private static void BuildNewThingsNote(Scene scene, SceneObject panel)
    {
        var pill = UiKit.Image(scene, panel, NewThingsNoteName, UiKit.Top, new Vector2(0f, -690f), new Vector2(1000f, 84f), new UiColor(0.1f, 0.12f, 0.22f, 0.94f));
        pill.RaycastTarget = false;
        var note = panel.AddPart<NewThingsNoteMB>();
        note.NoteText = UiKit.Label(scene, pill.SceneObject, "NoteText", string.Empty, UiKit.Center, Vector2.Zero, new Vector2(980f, 80f), 38f, InterfacePalette.Gold);
        pill.SceneObject.SetActive(false);
    }

    /// <summary>The "CAR LOST" tags; kept on the canvas, not a panel, so a loss in the match's last moment still shows.</summary>
    private static void BuildLostCarMarks(Scene scene, SceneObject canvasObject)
    {
        var holder = UiKit.Stretched(scene, canvasObject, "LostCarMarks");
        var marks = holder.AddPart<LostCarMarksMB>();
        marks.Tags = new SceneObject[4];
        for (int i = 0; i < marks.Tags.Length; i++)
        {
            var tag = UiKit.Image(scene, holder, $"LostCarMark{i + 1}", UiKit.Center, Vector2.Zero, new Vector2(230f, 70f), new UiColor(0.55f, 0.08f, 0.1f, 0.92f));
            tag.RaycastTarget = false;
            UiKit.Label(scene, tag.SceneObject, "Caption", LostCarMarksMB.Caption, UiKit.Center, Vector2.Zero, new Vector2(220f, 64f), 36f, InterfacePalette.TextLight);
            tag.SceneObject.SetActive(false);
            marks.Tags[i] = tag.SceneObject;
        }
    }

    /// <summary>
    /// A shop button: icon in the upper part, coin and "Price" along the bottom, an "Amount" badge in the top
    /// corner (a level badge for car buttons, the items left for item buttons) and the cooldown "Fill" on top.
    /// </summary>
    private static ItemButtonLayout ShopButton(Scene scene, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, string amount, bool wideBadge)
    {
        var button = UiKit.Button(scene, parent, name, string.Empty, anchor, position, size, InterfacePalette.ShopButton);
        var root = button.SceneObject;
        var background = button.TargetImage!;
        float h = size.Y;
        // A button wider than tall keeps its icon left of the corner badge.
        bool flat = size.X > size.Y;
        var icon = flat
            ? UiKit.Icon(scene, root, "Icon", UiKit.Center, new Vector2(-size.X * 0.14f, h * 0.12f), new Vector2(size.X * 0.5f, h * 0.46f), sprite)
            : UiKit.Icon(scene, root, "Icon", UiKit.Center, new Vector2(0f, h * 0.14f), new Vector2(size.X * 0.66f, h * 0.46f), sprite);
        UiKit.Icon(scene, root, "PriceCoin", UiKit.Center, new Vector2(-size.X * 0.27f, -h * 0.32f), new Vector2(44f, 44f), "coin");
        var price = UiKit.Label(scene, root, "Price", "0", UiKit.Center, new Vector2(size.X * 0.1f, -h * 0.32f), new Vector2(size.X * 0.62f, 60f), 48f, InterfacePalette.Gold);

        // Car buttons carry a wide level pill, item buttons a round count badge.
        var badgeSize = wideBadge ? new Vector2(116f, 50f) : new Vector2(66f, 66f);
        var badgePosition = new Vector2(-(badgeSize.X * 0.5f) - 8f, -(badgeSize.Y * 0.5f) - 8f);
        var badgeImage = UiKit.Image(scene, root, "Badge", UiKit.TopRight, badgePosition, badgeSize, InterfacePalette.Accent);
        badgeImage.RaycastTarget = false;
        var amountText = UiKit.Label(scene, root, "Amount", amount, UiKit.TopRight, badgePosition, badgeSize, wideBadge ? 34f : 42f, InterfacePalette.TextLight);

        var fillRect = UiKit.Stretched(scene, root, "Fill");
        var fill = fillRect.AddPart<Image>();
        fill.Color = InterfacePalette.CooldownFill;
        fill.Sprite = "round";
        fill.Type = ImageType.Filled;
        fill.FillMethod = ImageFillMethod.Vertical;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return new ItemButtonLayout(root, button, background, icon, fill, price, amountText);
    }
    private static void BuildGeneralPanel(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        var panel = UiKit.Stretched(scene, canvasObject, "GeneralPanel");
        panel.AddPart<GeneralPanelBehaviourMB>();
        canvas.GeneralPanel = panel;

        canvas.LevelNumberText = UiKit.Label(scene, panel, "LevelNumberText", "Level 1", UiKit.Top, new Vector2(0f, -245f), new Vector2(700f, 110f), 88f, InterfacePalette.TextLight);

        var slider = UiKit.Image(scene, panel, "BiomSlider", UiKit.Top, new Vector2(0f, -345f), new Vector2(720f, 76f), InterfacePalette.PanelBackground);
        slider.RaycastTarget = false;
        canvas.BiomSlider = slider.SceneObject;
        var chunks = new Image[BiomeChunkCount];
        const float chunkWidth = 112f;
        const float chunkGap = 12f;
        float firstX = -((BiomeChunkCount - 1) * (chunkWidth + chunkGap)) / 2f - 40f;
        for (int i = 0; i < BiomeChunkCount; i++)
        {
            chunks[i] = UiKit.Image(scene, slider.SceneObject, $"Chunk{i + 1}", UiKit.Center, new Vector2(firstX + (i * (chunkWidth + chunkGap)), 0f), new Vector2(chunkWidth, 44f), canvas.OrangeColor);
            chunks[i].RaycastTarget = false;
        }

        canvas.SliderChunks = chunks;
        canvas.NextBiomImage = UiKit.Icon(scene, slider.SceneObject, "NextBiomImage", UiKit.Center, new Vector2(320f, 0f), new Vector2(64f, 64f), "round");
        canvas.NextBiomImage.Color = InterfacePalette.Gold;

        canvas.StageText = UiKit.Label(scene, panel, StageTextName, string.Empty, UiKit.Top, new Vector2(0f, -410f), new Vector2(720f, 50f), 36f, InterfacePalette.TextDim);
        UiKit.Label(scene, panel, GoalTextName, GoalLine, UiKit.Top, new Vector2(0f, -462f), new Vector2(1000f, 56f), 40f, InterfacePalette.TextLight);

        var fight = UiKit.Button(scene, panel, "FightButton", "FIGHT", UiKit.Bottom, new Vector2(0f, 360f), new Vector2(560f, 150f), InterfacePalette.Primary, 80f);
        fight.OnClick.AddListener(canvas.PlayClickSound);
        fight.OnClick.AddListener(canvas.StartButton);

        var store = UiKit.Button(scene, panel, "StoreButton", "Store", UiKit.TopLeft, new Vector2(120f, -120f), new Vector2(200f, 112f), InterfacePalette.Secondary, 48f);
        store.OnClick.AddListener(canvas.PlayClickSound);
        store.OnClick.AddListener(canvas.OpenCloseStorePanel);
    }

    /// <summary>
    /// The root stays active and carries the behaviour, while the card inside it is the part that
    /// starts hidden. The Store button of the general panel and the Back button here both call
    /// OpenCloseStorePanel, so that one operation has to serve for opening and for closing.
    /// </summary>
    private static void BuildStorePanel(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        var root = UiKit.Stretched(scene, canvasObject, "StorePanel");
        var store = root.AddPart<StorePanelBehaviourMB>();
        canvas.StorePanel = root;

        var holder = UiKit.Image(scene, root, "StoreHolder", UiKit.Center, Vector2.Zero, new Vector2(900f, 1300f), InterfacePalette.PanelBackground);
        // The behaviour gets the card's transform, not the root's, so what it moves or toggles is
        // the card.
        store._holderStore = holder.Transform;
        var card = holder.SceneObject;
        UiKit.Label(scene, card, "Title", "STORE", UiKit.Top, new Vector2(0f, -110f), new Vector2(800f, 120f), 84f, InterfacePalette.Gold);
        store._moneyAmount = UiKit.Label(scene, card, "MoneyAmount", string.Empty, UiKit.Top, new Vector2(0f, -220f), new Vector2(800f, 80f), 52f, InterfacePalette.Gold);
        UiKit.Label(scene, card, "Hint", "Buy cars on the field, merge equal cars into stronger ones.", UiKit.Center, new Vector2(0f, 80f), new Vector2(760f, 300f), 46f, InterfacePalette.TextDim, bold: false);
        var close = UiKit.Button(scene, card, "StoreCloseButton", "Back", UiKit.Bottom, new Vector2(0f, 130f), new Vector2(460f, 150f), InterfacePalette.Accent, 64f);
        close.OnClick.AddListener(canvas.PlayClickSound);
        close.OnClick.AddListener(canvas.OpenCloseStorePanel);
        card.SetActive(false);
    }

    private static void BuildWinPanel(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        var root = UiKit.Stretched(scene, canvasObject, "WinPanel");
        var win = root.AddPart<WinPanelBehaviourMB>();
        canvas.WinPanel = root;

        // The holder waits below the screen and slides up to the target.
        win._target = UiKit.Element(scene, root, "WinTarget", UiKit.Center, Vector2.Zero, new Vector2(10f, 10f)).Transform;
        var holder = UiKit.Image(scene, root, "WinHolder", UiKit.Center, new Vector2(0f, -1500f), new Vector2(880f, 960f), InterfacePalette.PanelBackground);
        win._holderWin = holder.Transform;
        var card = holder.SceneObject;
        UiKit.Label(scene, card, "Title", "VICTORY!", UiKit.Top, new Vector2(0f, -130f), new Vector2(800f, 140f), 104f, InterfacePalette.Gold);
        UiKit.Icon(scene, card, "RewardCoin", UiKit.Center, new Vector2(-170f, 130f), new Vector2(96f, 96f), "coin");
        UiKit.Label(scene, card, "RewardCaption", RewardCaption, UiKit.Center, new Vector2(0f, 215f), new Vector2(760f, 60f), 42f, InterfacePalette.TextDim, bold: false);
        win._gaindedValue = UiKit.Label(scene, card, "RewardText", "+ 0", UiKit.Center, new Vector2(50f, 130f), new Vector2(420f, 110f), 84f, InterfacePalette.Gold);
        CountUp(scene, win._gaindedValue, "+ ", fromZero: true);
        var bonus = UiKit.Image(scene, card, "BonusPanel", UiKit.Center, new Vector2(0f, -40f), new Vector2(640f, 110f), InterfacePalette.PanelFrame);
        bonus.RaycastTarget = false;
        win._bonusPanel = bonus.Transform;
        UiKit.Label(scene, bonus.SceneObject, "BonusCaption", BonusCaption, UiKit.Center, new Vector2(-120f, 0f), new Vector2(380f, 100f), 44f, InterfacePalette.TextDim, bold: false, alignment: TextAnchor.MiddleLeft);
        win._bonusValue = UiKit.Label(scene, bonus.SceneObject, "BonusText", string.Empty, UiKit.Center, new Vector2(190f, 0f), new Vector2(240f, 100f), 56f, InterfacePalette.TextLight, alignment: TextAnchor.MiddleRight);
        CountUp(scene, win._bonusValue, "+ ", fromZero: true);
        bonus.SceneObject.SetActive(false);
        var next = UiKit.Button(scene, card, "NextButton", "NEXT", UiKit.Bottom, new Vector2(0f, 150f), new Vector2(560f, 170f), InterfacePalette.Primary, 84f);
        next.OnClick.AddListener(win.NextLevel);
        PanelPressGuardMB.AddTo(card);
        card.SetActive(false);
    }

    private static void BuildLosePanel(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        var root = UiKit.Stretched(scene, canvasObject, "LosePanel");
        var lose = root.AddPart<LosePanelBehaviourMB>();
        canvas.LosePanel = root;

        var holder = UiKit.Image(scene, root, "LoseHolder", UiKit.Center, Vector2.Zero, new Vector2(880f, 800f), InterfacePalette.PanelBackground);
        lose._holderLose = holder.Transform;
        var card = holder.SceneObject;
        UiKit.Label(scene, card, "Title", "DEFEAT", UiKit.Top, new Vector2(0f, -140f), new Vector2(800f, 140f), 104f, InterfacePalette.Danger);
        lose.CauseText = UiKit.Label(scene, card, "Cause", LosePanelBehaviourMB.Texts(DefeatCause.EnemyStrength, -1).Cause, UiKit.Center, new Vector2(0f, 110f), new Vector2(780f, 150f), 52f, InterfacePalette.TextLight);
        lose.HintText = UiKit.Label(scene, card, "Hint", LosePanelBehaviourMB.Texts(DefeatCause.EnemyStrength, -1).Hint, UiKit.Center, new Vector2(0f, -45f), new Vector2(780f, 150f), 46f, InterfacePalette.TextDim, bold: false);
        var restart = UiKit.Button(scene, card, "RestartButton", "RETRY", UiKit.Bottom, new Vector2(0f, 150f), new Vector2(560f, 170f), InterfacePalette.Accent, 84f);
        restart.OnClick.AddListener(canvas.PlayClickSound);
        restart.OnClick.AddListener(canvas.ReloadScene);
        PanelPressGuardMB.AddTo(card);
        card.SetActive(false);
    }

    /// <summary>Where the preview stage stands: past the battle camera's far plane, so only a preview view sees it.</summary>
    public static Vector3 PreviewStagePosition => new(1000f, 0f, 0f);

    /// <summary>The image of the upgrade panel where the new car's preview is shown.</summary>
    public const string PreviewAreaName = "PreviewArea";

    private static void BuildUpgradePanel(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        // Active while the scene is built: the interface set-up finds its behaviour and then hides it.
        var panel = UiKit.Stretched(scene, canvasObject, "UpgradePanel");
        var texts = panel.AddPart<UpgradePanelMB>();
        panel.AddPart<Image>().Color = InterfacePalette.Shade;
        canvas.UpgradePanel = panel;
        var card = UiKit.Image(scene, panel, "UpgradeCard", UiKit.Center, Vector2.Zero, new Vector2(880f, 1000f), InterfacePalette.PanelBackground).SceneObject;
        UiKit.Label(scene, card, "Title", "NEW CAR!", UiKit.Top, new Vector2(0f, -120f), new Vector2(800f, 130f), 96f, InterfacePalette.Gold);

        // The rectangle a preview view of the stage is drawn into.
        texts.PreviewImage = UiKit.Image(scene, card, PreviewAreaName, UiKit.Center, new Vector2(0f, 130f), new Vector2(760f, 400f), InterfacePalette.PanelFrame);
        UiKit.Label(scene, card, "HealthCaption", "HEALTH", UiKit.Center, new Vector2(-190f, -120f), new Vector2(360f, 70f), 44f, InterfacePalette.TextDim);
        UiKit.Label(scene, card, "DamageCaption", "DAMAGE", UiKit.Center, new Vector2(190f, -120f), new Vector2(360f, 70f), 44f, InterfacePalette.TextDim);
        texts.HealthText = UiKit.Label(scene, card, "HealthText", string.Empty, UiKit.Center, new Vector2(-190f, -195f), new Vector2(360f, 80f), 64f, InterfacePalette.TextLight);
        texts.DamageText = UiKit.Label(scene, card, "DamageText", string.Empty, UiKit.Center, new Vector2(190f, -195f), new Vector2(360f, 80f), 64f, InterfacePalette.TextLight);
        // "OK", as the lesson that waits for this button names it.
        var close = UiKit.Button(scene, card, "UpgradeCloseButton", UpgradeOkCaption, UiKit.Bottom, new Vector2(0f, 140f), new Vector2(520f, 160f), InterfacePalette.Primary, 76f);
        close.OnClick.AddListener(canvas.PlayClickSound);
        close.OnClick.AddListener(canvas.CloseUpgradePanel);
        BuildPreviewStage(scene);
    }

    /// <summary>The 3D stage of the upgrade preview, with its empty base and unit holders side by side.</summary>
    public static Canvas3D_MB BuildPreviewStage(Scene scene)
    {
        var stageObject = scene.CreateObject("Canvas3D");
        stageObject.Transform.Position = PreviewStagePosition;
        var stage = stageObject.AddPart<Canvas3D_MB>();
        var baseHolder = scene.CreateObject(Canvas3D_MB.BaseHolderName, stageObject.Transform);
        // Local to the stage, which stands at x = 1000, so the base holder ends up at 999 and the
        // unit holder at 1001. Moving PreviewStagePosition carries both along.
        baseHolder.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var unitHolder = scene.CreateObject(Canvas3D_MB.UnitHolderName, stageObject.Transform);
        unitHolder.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        stage.BaseTransform = baseHolder.Transform;
        stage.UnitTransform = unitHolder.Transform;
        return stage;
    }

    /// <summary>
    /// The tutorial: a hint bubble and a hand over everything else, pointing at the buy, OK, Fight and Next
    /// buttons, which also advance the tutorial. Built after the panels it points into, so it draws on top.
    /// </summary>
    private static void BuildTutorialPanel(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        var root = UiKit.Stretched(scene, canvasObject, TutorialPanelName);
        var tutorial = root.AddPart<TutorialPanelBehaviourMB>();
        var hint = UiKit.Stretched(scene, root, "TutorialHint");
        tutorial.TutorialPanel = hint;

        var bubble = UiKit.Image(scene, hint, "TutorialBubble", UiKit.Center, new Vector2(0f, 260f), new Vector2(900f, 190f), InterfacePalette.Gold);
        bubble.RaycastTarget = false;
        tutorial.HintBubble = bubble.RectTransform;
        tutorial.TutorialText = UiKit.Label(scene, bubble.SceneObject, "TutorialText", string.Empty, UiKit.Center, Vector2.Zero, new Vector2(860f, 170f), 84f, InterfacePalette.PanelBackground);
        var waits = UiKit.Image(scene, bubble.SceneObject, LessonWaitsName, UiKit.Bottom, new Vector2(0f, -40f), new Vector2(760f, 64f), InterfacePalette.PanelBackground);
        waits.RaycastTarget = false;
        UiKit.Label(scene, waits.SceneObject, "Caption", LessonWaitsCaption, UiKit.Center, Vector2.Zero, new Vector2(740f, 60f), 38f, InterfacePalette.Gold);
        waits.SceneObject.SetActive(false);
        hint.AddPart<LessonWaitNoteMB>().Note = waits.SceneObject;

        // The fingertip is the pivot: the hand's position is the point it shows, and a pulse grows around it.
        var hand = UiKit.Icon(scene, hint, "HandPointer", UiKit.Center, Vector2.Zero, new Vector2(190f, 230f), "hand");
        hand.RectTransform.Pivot = new Vector2(0.3f, 1f);
        tutorial.HandPointerRect = hand.RectTransform;

        // Under the top-left Store button, clear of the level title, the money and the board's near rows.
        var skip = UiKit.Button(scene, hint, CanvasBehaviourMB.TutorialSkipButtonName, "Skip", UiKit.TopLeft, new Vector2(120f, -250f), new Vector2(200f, 96f), InterfacePalette.Secondary, 44f);
        skip.OnClick.AddListener(tutorial.SkipFromHint);
        tutorial.SkipButton = skip;

        var layout = canvas.InGameLayout;
        tutorial.MineRect = layout.MineButton.Root?.GetPart<RectTransform>();
        tutorial.BarricadeRect = layout.BarricadeButton.Root?.GetPart<RectTransform>();
        tutorial.BuyCarButtons = Array.ConvertAll(canvas.CarBuyButtonsMB, b => b.Button);
        if (canvas.CarBuyButtonsMB.Length > 0)
        {
            // The hand taps the top edge of this zone: the middle of the first buy button.
            var first = canvas.CarBuyButtonsMB[0];
            var size = first.Root.GetPart<RectTransform>()!.SizeDelta;
            tutorial.BuyCarsPanel = UiKit.Element(scene, first.Root, "BuyCarsPanel", UiKit.Center, new Vector2(0f, -size.Y / 4f), new Vector2(size.X, size.Y / 2f)).GetPart<RectTransform>();
            tutorial.BuyCar1Button = first.Button;
        }

        tutorial.PlayButton = canvas.GeneralPanel?.FindChild("FightButton")?.GetPart<Button>();
        tutorial.UpgradeOkButton = canvas.UpgradePanel?.FindChild("UpgradeCard/UpgradeCloseButton")?.GetPart<Button>();
        tutorial.NextButton = canvas.WinPanel?.FindChild("WinHolder/NextButton")?.GetPart<Button>();
        foreach (var button in new[] { tutorial.BuyCar1Button, tutorial.UpgradeOkButton, tutorial.PlayButton, tutorial.NextButton })
        {
            button?.OnClick.AddListener(() => tutorial.NextTutorialStageOn(button, true));
        }

        hint.SetActive(false);
    }

    private static SettingsPanelBehaviourMB BuildSettingsPanel(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        var open = UiKit.Button(scene, canvas.GeneralPanel!, CanvasBehaviourMB.SettingsButtonName, "Settings", UiKit.TopRight, new Vector2(-130f, -120f), new Vector2(220f, 112f), InterfacePalette.Secondary, 44f);

        // While the panel is open this shade takes every press around it: the panel is modal.
        var blocker = UiKit.Stretched(scene, canvasObject, "SettingsBlocker");
        blocker.AddPart<Image>().Color = InterfacePalette.Shade;
        blocker.SetActive(false);

        // Closed, the panel waits above the screen; open, it sits in the middle.
        var panelImage = UiKit.Image(scene, canvasObject, "SettingsPanel", UiKit.Center, new Vector2(0f, 1700f), new Vector2(820f, 1200f), InterfacePalette.PanelBackground);
        var panel = panelImage.SceneObject;
        var settings = panel.AddPart<SettingsPanelBehaviourMB>();
        canvas.SettingsPanel = panel;
        settings._thisPanel = panelImage.RectTransform;
        settings._blocker = blocker;
        settings._startPos = new Vector2(0f, 1700f);
        settings._activePos = Vector2.Zero;

        UiKit.Label(scene, panel, "Title", "SETTINGS", UiKit.Top, new Vector2(0f, -110f), new Vector2(760f, 120f), 84f, InterfacePalette.Gold);
        settings._musicButton = SwitchRow(scene, panel, "MusicButton", "Music", 345f, settings.ChangeMusic);
        (settings._musicSlider, settings._musicVolumeText) = VolumeSliderBuilder.Build(scene, panel, "MusicVolume", 250f, settings.ChangeMusicVolume);
        settings._soundsButton = SwitchRow(scene, panel, "SoundsButton", "Sounds", 155f, settings.ChangeSound);
        (settings._soundsSlider, settings._soundsVolumeText) = VolumeSliderBuilder.Build(scene, panel, "SoundsVolume", 60f, settings.ChangeSoundsVolume);
        settings._vibroButton = SwitchRow(scene, panel, "VibrationButton", "Vibration", -35f, settings.ChangeVibration);
        BuildTutorialSettingsRow(scene, canvasObject, panel, -150f);

        var credits = UiKit.Button(scene, panel, "CreditsButton", "Credits", UiKit.Center, new Vector2(0f, -285f), new Vector2(560f, 110f), InterfacePalette.Secondary, 56f);
        credits.OnClick.AddListener(settings.OpenCredits);
        var close = UiKit.Button(scene, panel, "SettingsCloseButton", "Close", UiKit.Bottom, new Vector2(0f, 120f), new Vector2(460f, 140f), InterfacePalette.Accent, 64f);
        close.OnClick.AddListener(settings.MoveSettingsPanel);
        open.OnClick.AddListener(settings.MoveSettingsPanel);
        return settings;
    }

    /// <summary>The tutorial row of the settings: skip the lessons still to come, or replay them.</summary>
    private static void BuildTutorialSettingsRow(Scene scene, SceneObject canvasObject, SceneObject panel, float y)
    {
        UiKit.Label(scene, panel, "TutorialSettingsLabel", "Tutorial", UiKit.Center, new Vector2(-150f, y), new Vector2(400f, 120f), 60f, InterfacePalette.TextLight, alignment: TextAnchor.MiddleLeft);
        var button = UiKit.Button(scene, panel, "TutorialSettingsButton", TutorialSettingsButtonMB.SkipCaption, UiKit.Center, new Vector2(230f, y), new Vector2(220f, 120f), InterfacePalette.Secondary, 48f);
        var control = button.SceneObject.AddPart<TutorialSettingsButtonMB>();
        // Found by name under the canvas, so the tutorial panel must already exist; if it does
        // not, the reference stays null and building goes on.
        control.Tutorial = canvasObject.FindChild(TutorialPanelName)?.GetPart<TutorialPanelBehaviourMB>();
        // Gives the control the button's own text object, so that it can change the wording from
        // the initial skip caption. It stays null if the button has no child with this name.
        control.Caption = button.SceneObject.FindChild("Caption")?.GetPart<Text>();
        button.OnClick.AddListener(control.Press);
    }

    /// <summary>A caption on the left and a round switch on the right; the switch image shows on or off.</summary>
    private static Image SwitchRow(Scene scene, SceneObject panel, string name, string caption, float y, Action onClick)
    {
        // The suffix keeps the label's object name different from the button's, so a lookup by the
        // plain name finds the button.
        UiKit.Label(scene, panel, name + "Label", caption, UiKit.Center, new Vector2(-150f, y), new Vector2(400f, 120f), 60f, InterfacePalette.TextLight, alignment: TextAnchor.MiddleLeft);
        var button = UiKit.Button(scene, panel, name, string.Empty, UiKit.Center, new Vector2(230f, y), new Vector2(220f, 104f), InterfacePalette.Primary);
        button.OnClick.AddListener(onClick);
        // The caller keeps this image so that the settings behaviour can show the switch's state
        // on it.
        return button.TargetImage!;
    }

    /// <summary>
    /// Builds the credits as a full-screen shade with a card, placed after the settings panel so
    /// that it draws over it. The root itself is switched off at the end, and its active flag is
    /// what CreditsSystem checks to learn whether the credits are still open, so hiding only the
    /// card would not count as closing them.
    /// </summary>
    private static SceneObject BuildCreditsPanel(Scene scene, SceneObject canvasObject, SettingsPanelBehaviourMB settings)
    {
        var panel = UiKit.Stretched(scene, canvasObject, "CreditsPanel");
        panel.AddPart<Image>().Color = InterfacePalette.Shade;

        // The shade covers the battlefield: a touch there closes the credits and goes no further.
        panel.AddPart<Button>().OnClick.AddListener(settings.CloseCredits);
        var card = UiKit.Image(scene, panel, "CreditsCard", UiKit.Center, Vector2.Zero, new Vector2(860f, 1100f), InterfacePalette.PanelBackground).SceneObject;
        UiKit.Label(scene, card, "Title", "CREDITS", UiKit.Top, new Vector2(0f, -110f), new Vector2(760f, 120f), 84f, InterfacePalette.Gold);
        UiKit.Label(scene, card, "CreditsText", "LaneMerge\n\nGame design, code and art\nthe LaneMerge team\n\nThanks for playing!", UiKit.Center, new Vector2(0f, 40f), new Vector2(760f, 600f), 52f, InterfacePalette.TextLight, bold: false);
        var close = UiKit.Button(scene, card, "CreditsCloseButton", "Close", UiKit.Bottom, new Vector2(0f, 120f), new Vector2(460f, 140f), InterfacePalette.Accent, 64f);
        close.OnClick.AddListener(settings.CloseCredits);
        panel.SetActive(false);
        return panel;
    }
}
