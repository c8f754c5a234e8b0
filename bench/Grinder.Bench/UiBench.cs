/*
 * Times a synthetic UI in two separate measurements. Run installs a system factory that puts the
 * UI event system between a PhaseStart and a PhaseStop sharing one PhaseClock, then steps a
 * headless host while BenchDriver moves the pointer and changes widgets. With a display,
 * MeasureWindowDraw builds the scene again in a real window and times only its painting, without
 * the driver. The system factory and the log switch are static state, so finally blocks set them
 * back, the factory before the window measurement begins.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Grinder.Desktop.Overlay;
using Grinder.Desktop.Window;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Engine.UI;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Grinder.Bench;

/// <summary>
/// Suite "ui": a UI of realistic size (four screens, a money display, a settings corner with two toggles, a
/// loading bar) run headless with a moving pointer that presses a widget now and then. Times the UI event
/// system's own phases (pointer handling with a hit test every frame, and the layout pass) and counts the
/// bytes allocated by whole steady-state frames. With a display (run under xvfb-run) it also draws the same
/// UI in a real 540 × 960 window: <c>ui_draw_ms</c> is the overlay's drawing per frame, GPU work included.
/// </summary>
public sealed class UiBench : IBenchSuite
{
    private const int FramesPerRound = 1000;
    /// <summary>
    /// An odd number, so the sorted rounds have a true middle: index 3 of 7 is the median.
    /// </summary>
    private const int Rounds = 7;

    public string Name => "ui";

    public void Run()
    {
        var clock = new PhaseClock();
        var previousFactory = EngineRuntime.SystemFactory;
        // Set before the host is created, because its runtime takes its systems from here. The
        // order of registration matters: the start system has to run ahead of the UI's phases and
        // the stop system behind them, or the ticks between them would not be the UI's.
        EngineRuntime.SystemFactory = runtime =>
        {
            runtime.AddSystem(new PhaseStart(clock));
            runtime.AddSystem(new UiEventSystem());
            runtime.AddSystem(new PhaseStop(clock));
        };
        try
        {
            Log.Enabled = false;
            using var host = new HeadlessHost(seed: 1);
            var ui = host.Runtime.RequireSystem<UiEventSystem>();
            var scene = BuildScene();
            var driver = Entity.Create("bench driver").AddComponent<BenchDriver>();
            // Has to be set before the first step, since the driver's Start and Update both read
            // it.
            driver.Scene = scene;
            ui.PointerSource = driver.Pointer;
            // PhaseStop makes its extra hit test only once both the UI system and the pointer are
            // set.
            clock.Ui = ui;
            clock.Pointer = driver.Pointer;

            // Steps for at least two seconds, so that tiered compilation can settle and the
            // driver's Start, which allocates its texts and listeners, is over before the measured
            // frames.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 2000) host.Step(100);

            var perRound = new double[Rounds];
            for (var r = 0; r < Rounds; r++)
            {
                // Drops the ticks of the warm-up or of the previous round.
                clock.Ticks = 0;
                host.Step(FramesPerRound);
                // At a stopwatch frequency of 1 GHz, 50,000,000 ticks over 1,000 frames give 0.05
                // ms a frame.
                perRound[r] = clock.Ticks * 1000.0 / Stopwatch.Frequency / FramesPerRound;
            }
            Array.Sort(perRound);

            // A round of its own after the timing. The counter covers this thread only, and takes
            // in the whole frame, the driver's update included, not just the timed phases.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(FramesPerRound);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Metric.Print("ui_synthetic_frame_ms", perRound[Rounds / 2], "ms");
            Metric.Print("ui_synthetic_frame_alloc_bytes", (double)allocated / FramesPerRound, "bytes");
            Metric.Print("ui_synthetic_graphics", ui.OverlayGraphics.Count, "count");
            // Counts from the host's first step, warm-up included, so it varies with how many
            // steps fit into those two seconds. Zero would mean that the presses reach no widget.
            Metric.Print("ui_synthetic_clicks", driver.Clicks, "count");
        }
        finally
        {
            // Hosts created later, such as the one in MeasureWindowDraw, must not get this run's
            // clock systems.
            EngineRuntime.SystemFactory = previousFactory;
            Log.Enabled = true;
        }
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("ui: no display, so ui_draw_ms is not measured (run under xvfb-run -a)");
            return;
        }
        Metric.Print("ui_draw_ms", MeasureWindowDraw(), "ms");
    }

    /// <summary>Mean milliseconds of drawing the overlay of <see cref="BuildScene"/> in a window, from the first call to the GPU being done.</summary>
    private static double MeasureWindowDraw()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(540, 960, "ui bench");
        try
        {
            Log.Enabled = false;
            using var host = new HeadlessHost(seed: 1);
            BuildScene();
            using var fonts = new FontSet();
            var painter = new UiPainter(fonts);
            var layer = new UiOverlayLayer(host.Runtime);
            var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // The UI must be laid out for the size at which it is painted, so Screen takes the
            // letterboxed view's size before the first step.
            Screen.Width = view.Width;
            Screen.Height = view.Height;
            var total = 0.0;
            // The first 200 frames are drawn but not counted; the 1,000 after them make up the
            // mean.
            for (var frame = 0; frame < 200 + FramesPerRound; frame++)
            {
                host.Step();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                // Flushes the pending batch and waits for the GPU, so that the clear and earlier
                // work stay outside the timed span.
                Rlgl.DrawRenderBatchActive();
                GlDriver.Finish();
                var start = Stopwatch.GetTimestamp();
                painter.Begin(view);
                layer.Draw(painter);
                painter.End();
                // Flushed and waited for inside the span; without this the figure would cover
                // little more than queuing the draw calls.
                Rlgl.DrawRenderBatchActive();
                GlDriver.Finish();
                if (frame >= 200) total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Presenting the frame comes after the clock is read, so the buffer swap and any
                // wait it brings are not counted.
                Raylib.EndDrawing();
            }
            return total / FramesPerRound;
        }
        finally
        {
            Log.Enabled = true;
            // The using declarations in the try block are disposed before this runs, so the fonts
            // are released while the window's graphics context still exists.
            Raylib.CloseWindow();
        }
    }

    /// <summary>The widgets of <see cref="BuildScene"/> that a driver or a test needs to reach.</summary>
    public sealed class Handles
    {
        public required Button PlayButton { get; init; }
        public required Button[] UpgradeButtons { get; init; }
        public required Text MoneyText { get; init; }
        public required RectTransform LevelStrip { get; init; }
        public required Button SettingsButton { get; init; }
        public required PanelGroup SettingsPanel { get; init; }
        public required Toggle SoundToggle { get; init; }
        public required Toggle VibrationToggle { get; init; }
        public required Slider LoadingBar { get; init; }
        public required PanelGroup LevelCompleteGroup { get; init; }
    }

    /// <summary>
    /// Builds, in the active scene, a stand-in for the game's UI: menu (play, four upgrade buttons with price
    /// and level texts, shop button and panel), money display, in-game screen (level strip, progress bar),
    /// level complete and game over screens, the settings corner and a loading bar; all screens active.
    /// </summary>
    public static Handles BuildScene()
    {
        var white = Color.White;
        var dark = new Color(0.12f, 0.14f, 0.2f, 0.85f);
        var accent = new Color(0.98f, 0.72f, 0.18f);
        // Anchors run from 0 to 1 with y upwards, so an element hung from the top edge has a
        // negative y offset and one standing on the bottom edge a positive one.
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        // Menu.
        var menu = NewCanvas("Menu", 0);
        var play = NewButton(menu, "Play", bottom, new(0f, 420f), new(520f, 160f), accent, "PLAY");
        var upgradePanel = Element<Image>(menu, "Upgrades", bottom, bottom, bottom, new(0f, 80f), new(1000f, 300f));
        upgradePanel.color = dark;
        upgradePanel.cornerRadius = 32f;
        var upgrades = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            // The anchors are the centres of four equal columns: 0.125, 0.375, 0.625 and 0.875. On
            // the 1,000-unit panel that is a step of 250, which leaves 30 units between buttons
            // 220 wide.
            var button = NewButton(upgradePanel, "Upgrade" + i, new(0.125f + 0.25f * i, 0.5f), Vector2.Zero, new(220f, 260f), accent, "");
            Element<Image>(button, "Icon", top, top, top, new(0f, -20f), new(100f, 100f)).color = white;
            NewText(button, "Level", new(0f, -20f), new(200f, 50f), "LVL 1", 36f);
            NewText(button, "Cost", new(0f, -80f), new(200f, 50f), "$25", 40f);
            upgrades[i] = button;
        }
        NewButton(menu, "Shop", new(1f, 0.5f), new(-110f, 0f), new(160f, 160f), accent, "SHOP");
        var shop = Element<Image>(menu, "ShopPanel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(900f, 1200f));
        shop.color = dark;
        // Hidden by its scale and not by deactivation, so the panel and its button remain active
        // entities.
        shop.Transform.LocalScale = Vector3.Zero;
        NewButton(shop, "Close", top, new(380f, -60f), new(100f, 100f), accent, "X");

        // Money display.
        var money = NewCanvas("Money", 1);
        var moneyPanel = Element<Image>(money, "Panel", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-30f, -40f), new(360f, 110f));
        moneyPanel.color = dark;
        moneyPanel.cornerRadius = 55f;
        Element<Image>(moneyPanel, "Icon", new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(10f, 0f), new(90f, 90f)).color = accent;
        var moneyText = NewText(moneyPanel, "Amount", new(40f, 0f), new(240f, 90f), "0.0", 56f);

        // In-game screen.
        var game = NewCanvas("Game", 0);
        // Starts beyond the left edge, from x -400 to -40, until the driver's first update moves
        // it into view.
        var strip = Element<Image>(game, "LevelStrip", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(-400f, -180f), new(360f, 100f));
        strip.color = dark;
        NewText(strip, "LevelText", Vector2.Zero, new(340f, 90f), "Level 12", 52f);
        var progressBack = Element<Image>(game, "Progress", top, top, top, new(0f, -320f), new(800f, 50f));
        progressBack.color = dark;
        progressBack.cornerRadius = 25f;
        // Anchors on opposite corners with zero size stretch the fill over its whole parent;
        // FillAmount then decides how much of it shows, here 40 %.
        var progressFill = Element<Image>(progressBack, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        progressFill.fillMethod = ImageFillMethod.Horizontal;
        progressFill.FillAmount = 0.4f;
        progressFill.color = accent;
        // The eight offsets run from -420 to 420 in steps of 120, so the row is centred with gaps
        // of 40.
        for (var i = 0; i < 8; i++) Element<Image>(game, "Decor" + i, bottom, bottom, bottom, new(-420f + 120f * i, 240f), new(80f, 80f));
        NewText(game, "Hint", new(0f, -300f), new(900f, 80f), "Hold to grind", 48f);

        // Level complete.
        var complete = NewCanvas("LevelComplete", 0);
        var completeGroup = complete.Entity.AddComponent<PanelGroup>();
        Element<Image>(complete, "Dim", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).color = new Color(0f, 0f, 0f, 0.25f);
        var caption = Element<Image>(complete, "Caption", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 300f), new(800f, 260f));
        caption.color = dark;
        NewText(caption, "Title", Vector2.Zero, new(760f, 200f), "LEVEL COMPLETE", 80f);
        // The pivot is the star's centre and the anchor the caption's top edge, so each star
        // stands half above the caption, 60 of its 120 units.
        for (var i = 0; i < 3; i++) Element<Image>(caption, "Star" + i, top, top, new(0.5f, 0.5f), new(-200f + 200f * i, 0f), new(120f, 120f)).color = accent;
        NewButton(complete, "Next", bottom, new(0f, 500f), new(520f, 160f), accent, "NEXT");
        for (var i = 0; i < 6; i++) NewText(complete, "Reward" + i, new(0f, -60f * i), new(600f, 50f), "+10", 36f);

        // Game over.
        var over = NewCanvas("GameOver", 0);
        Element<Image>(over, "Dim", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).color = new Color(0f, 0f, 0f, 0.4f);
        NewText(over, "Title", new(0f, 300f), new(900f, 160f), "GAME OVER", 96f);
        NewButton(over, "TryAgain", bottom, new(0f, 500f), new(520f, 160f), accent, "TRY AGAIN");
        // Spread by anchor and not by offset, from 0.05 to 0.95 of the width, so the row follows
        // the width of the canvas.
        for (var i = 0; i < 10; i++) Element<Image>(over, "Shard" + i, new(0.1f * i + 0.05f, 0.7f), new(0.1f * i + 0.05f, 0.7f), new(0.5f, 0.5f), Vector2.Zero, new(60f, 60f));

        // Settings corner.
        var settings = NewCanvas("Settings", 2);
        var settingsButton = NewButton(settings, "SettingsButton", new(0f, 1f), new(90f, -120f), new(120f, 120f), dark, "");
        var panelImage = Element<Image>(settings, "Panel", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(40f, -260f), new(600f, 520f));
        panelImage.color = dark;
        panelImage.cornerRadius = 40f;
        var panelGroup = panelImage.Entity.AddComponent<PanelGroup>();
        NewText(panelImage, "Title", new(0f, 190f), new(500f, 80f), "SETTINGS", 56f);
        var sound = NewToggle(panelImage, "Sound", new(0f, 60f), accent);
        var vibration = NewToggle(panelImage, "Vibration", new(0f, -80f), accent);
        NewButton(panelImage, "Close", new(0.5f, 0f), new(0f, 70f), new(300f, 100f), accent, "CLOSE");

        // Loading bar.
        var loading = NewCanvas("Loading", 3);
        var bar = Element<Slider>(loading, "Bar", bottom, bottom, bottom, new(0f, 120f), new(900f, 60f));
        bar.maxValue = 100f;
        bar.wholeNumbers = true;
        // The bar only displays progress: its value comes from the driver, not from the pointer.
        bar.draggable = false;
        bar.Entity.AddComponent<Image>().color = dark;
        var barFill = Element<Image>(bar, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        barFill.fillMethod = ImageFillMethod.Horizontal;
        barFill.color = accent;
        // Linked only now, because the fill is a child of the slider and so cannot exist before
        // it.
        bar.fillImage = barFill;
        NewText(bar, "Label", new(0f, 70f), new(400f, 60f), "Loading", 40f);

        return new Handles
        {
            PlayButton = play,
            UpgradeButtons = upgrades,
            MoneyText = moneyText,
            LevelStrip = strip.RectTransform,
            SettingsButton = settingsButton,
            SettingsPanel = panelGroup,
            SoundToggle = sound,
            VibrationToggle = vibration,
            LoadingBar = bar,
            LevelCompleteGroup = completeGroup,
        };
    }

    private static Canvas NewCanvas(string name, int sortingOrder)
    {
        var canvas = Entity.Create(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// Creates a child of the parent that carries a RectTransform and a T. The RectTransform is
    /// added and placed first, so it is already there when T is added; T must therefore not be
    /// RectTransform itself. Equal minimum and maximum anchors give a fixed size, while different
    /// ones stretch with the parent.
    /// </summary>
    private static T Element<T>(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var entity = Entity.Create(name, parent.Transform);
        entity.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return entity.AddComponent<T>();
    }

    /// <summary>
    /// The anchor and pivot are fixed at the centre, so the position is the offset of the text's
    /// centre from the parent's centre.
    /// </summary>
    private static Text NewText(Component parent, string name, Vector2 position, Vector2 size, string value, float fontSize)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var text = Element<Text>(parent, name, centre, centre, centre, position, size);
        text.text = value;
        text.fontSize = fontSize;
        return text;
    }

    /// <summary>
    /// The pivot is the button's centre, so the position says where that centre lies relative to
    /// the anchor point, even for a button at an edge: the shop button, 160 wide at x -110, ends 30
    /// units inside the right edge.
    /// </summary>
    private static Button NewButton(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label)
    {
        var button = Element<Button>(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        var image = button.Entity.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 24f;
        button.pressedScale = 0.95f;
        // An empty label creates no text entity: the upgrade buttons get their own Level and Cost
        // texts, and the settings button has none.
        if (label.Length > 0) NewText(button, "Label", Vector2.Zero, size, label, 48f);
        return button;
    }

    /// <summary>
    /// The name serves twice, as the entity's name and as the text shown in the row.
    /// </summary>
    private static Toggle NewToggle(Component parent, string name, Vector2 position, Color accent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var toggle = Element<Toggle>(parent, name, centre, centre, centre, position, new(500f, 110f));
        toggle.Entity.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.1f);
        NewText(toggle, "Label", new(-80f, 0f), new(300f, 80f), name, 44f);
        var box = Element<Image>(toggle, "Box", new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-10f, 0f), new(90f, 90f));
        var check = Element<Image>(box, "Check", centre, centre, centre, Vector2.Zero, new(60f, 60f));
        check.color = accent;
        // Check and cross have the same rectangle inside the box, so the toggle needs both
        // references to show one in place of the other.
        var cross = Element<Image>(box, "Cross", centre, centre, centre, Vector2.Zero, new(60f, 60f));
        cross.color = Color.Red;
        toggle.graphic = check;
        toggle.offGraphic = cross;
        return toggle;
    }

    /// <summary>Plays the part of the game and the player: money text, a sliding strip, a loading bar, a wandering pointer that presses now and then.</summary>
    private sealed class BenchDriver : Behaviour
    {
        private readonly string[] _moneyTexts = new string[64];
        private Widget[] _targets = Array.Empty<Widget>();
        private int _frame;
        private int _target;

        public ScriptedUiPointer Pointer { get; } = new();

        public Handles Scene { get; set; } = null!;

        public int Clicks { get; private set; }

        protected override void Start()
        {
            // Formatted once, so that the money display can change during measured frames without
            // a new string being made. The values run from 0.0 to 787.5.
            for (var i = 0; i < _moneyTexts.Length; i++) _moneyTexts[i] = (i * 12.5f).ToString("0.0", CultureInfo.InvariantCulture);
            Action click = () => Clicks++;
            Action<bool> toggled = _ => Clicks++;
            Scene.PlayButton.onClick.AddListener(click);
            for (var i = 0; i < Scene.UpgradeButtons.Length; i++) Scene.UpgradeButtons[i].onClick.AddListener(click);
            Scene.SoundToggle.onValueChanged.AddListener(toggled);
            Scene.VibrationToggle.onValueChanged.AddListener(toggled);
            // Each of these widgets was given a listener above, so a press that lands on one is
            // counted in Clicks. Buttons and toggles are mixed to cover both kinds of selectable.
            _targets = new Widget[] { new(Scene.PlayButton), new(Scene.UpgradeButtons[1]), new(Scene.SoundToggle), new(Scene.UpgradeButtons[3]), new(Scene.VibrationToggle) };
        }

        protected override void Update()
        {
            _frame++;
            // Moves to the next text every tenth frame: frame 10 shows index 1, and frame 640
            // wraps round to index 0.
            if (_frame % 10 == 0) Scene.MoneyText.text = _moneyTexts[(_frame / 10) % _moneyTexts.Length];

            // What tweens would do: slide the strip, move the settings button in world space, fade a panel.
            var wave = MathF.Sin(_frame * 0.05f);
            // The sine keeps x between 88 and 168.
            Scene.LevelStrip.AnchoredPosition = new Vector2(128f + 40f * wave, -180f);
            var settings = Scene.SettingsButton.Transform;
            // Written through the world position, unlike the strip, so both ways of moving a
            // widget are part of the measured frame. Here x runs from 30 to 70 and y is kept.
            settings.Position = new Vector3(50f + 20f * wave, settings.Position.Y, 0f);
            Scene.LevelCompleteGroup.Alpha = 0.5f + 0.5f * wave;
            // Runs from 0 to 119 against a maximum of 100, so the last 19 frames of each cycle ask
            // for more than a full bar.
            Scene.LoadingBar.Value = _frame % 120;

            // A cycle of 30 frames: press at phase 0, hold through 1 to 3, release at 4, then
            // wander until the next press.
            var phase = _frame % 30;
            if (phase == 0)
            {
                // Advanced before use, so the first press, at frame 30, goes to index 1, an
                // upgrade button; the play button at index 0 has its first turn at frame 150.
                _target = (_target + 1) % _targets.Length;
                // The centre is read at the moment of the press, so it follows whatever the layout
                // has done to the target.
                Pointer.Press(_targets[_target].Rect.ScreenRect.Center);
            }
            else if (phase == 4)
            {
                Pointer.Release();
            }
            else if (!Pointer.IsDown)
            {
                // Keeps x within 40 to 1040 and y within 60 to 1860. The periods differ, about 483
                // and 898 frames, so the path does not soon repeat and the hit test meets changing
                // positions.
                Pointer.MoveTo(new Vector2(540f + 500f * MathF.Sin(_frame * 0.013f), 960f + 900f * MathF.Cos(_frame * 0.007f)));
            }
        }

        /// <summary>
        /// Lets buttons and toggles share one array, and looks the rectangle up on each use.
        /// </summary>
        private readonly record struct Widget(Selectable Selectable)
        {
            public RectTransform Rect => Selectable.RectTransform;
        }
    }

    /// <summary>Timing systems around the UI event system, for benches that run the real start scene.</summary>
    internal static (EngineSystem Start, EngineSystem Stop) CreatePhaseClock(out Func<long> ticks, out Action reset)
    {
        // Ui and Pointer stay null on this clock, so the stop system times the phases without the
        // extra hit test. The caller has to register Start ahead of the UI event system and Stop
        // behind it; the ticks add up until reset is called.
        var clock = new PhaseClock();
        ticks = () => clock.Ticks;
        reset = () => clock.Ticks = 0;
        return (new PhaseStart(clock), new PhaseStop(clock));
    }

    /// <summary>
    /// State shared by one PhaseStart and one PhaseStop: the first writes StartedAt, the second
    /// adds the time since then to Ticks. A single StartedAt is enough because each phase is
    /// stopped before the next one starts.
    /// </summary>
    private sealed class PhaseClock
    {
        public long Ticks;
        public long StartedAt;
        public UiEventSystem? Ui;
        public ScriptedUiPointer? Pointer;
        /// <summary>
        /// Holds the hit test's result, so the call has an effect and cannot be dropped as dead
        /// code.
        /// </summary>
        public bool LastProbe;
    }

    /// <summary>Starts the clock before the UI system's phases.</summary>
    private sealed class PhaseStart(PhaseClock clock) : EngineSystem
    {
        protected internal override void Pointer() => clock.StartedAt = Stopwatch.GetTimestamp();

        protected internal override void EndFrame() => clock.StartedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Stops the clock after the UI system's phases; the pointer phase adds the hit test the 3D pointer hooks make.</summary>
    private sealed class PhaseStop(PhaseClock clock) : EngineSystem
    {
        protected internal override void Pointer()
        {
            // Done before the clock is read, so the hit test's time is part of the pointer phase.
            if (clock.Ui != null && clock.Pointer != null) clock.LastProbe = clock.Ui.BlocksPointerAt(clock.Pointer.Position);
            clock.Ticks += Stopwatch.GetTimestamp() - clock.StartedAt;
        }

        /// <summary>
        /// Adds to the same total as the pointer phase: 30 µs there and 20 µs here make a frame of
        /// 50 µs.
        /// </summary>
        protected internal override void EndFrame() => clock.Ticks += Stopwatch.GetTimestamp() - clock.StartedAt;
    }
}
