/*
 * Assembles the prize room's object tree in code and connects it to the components that run it.
 * Build makes the main screen with its two tabs and reward window, then the fortune wheel's screen
 * as a sibling over it, and passes the pieces to PrizeRoom, SlotMachine and FortuneWheelManager.
 * The private builders return the parts that Build still has to wire, which is why listeners are
 * added once all components exist. DecorateMenuButton is separate and dresses an existing menu
 * button with the wheel's progress. Positions are canvas units with y growing downwards.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Physics2D;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using MinigamesDemo;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the prize room of "Main": the wheel tab with the fortune wheel's screen over it, and the machine tab with
/// its glass of bouncing balls, its control and the reward window. The room starts hidden.
/// </summary>
public static class PrizeRoomPanel
{
    /// <summary>Sector amounts, in sector order: a full wheel pays about as much as two won bouts, rarely more.</summary>
    public static readonly int[] WheelAmounts = [100, 50, 150, 75, 250, 60, 120, 500];

    /// <summary>The machine's options, drawn with equal chance; 0 stands for the avatar.</summary>
    public static readonly int[] MachinePrizes = [50, 80, 100, 150, 200, 250, 400, 0];

    /// <summary>
    /// Sixteen balls start as two rows of six and one of four; see the grid in BuildMachine before
    /// raising this.
    /// </summary>
    public const int BallCount = 16;
    /// <summary>
    /// Sets both the picture's size and the collider, so what is seen and what collides stay equal.
    /// </summary>
    public const float BallRadius = 46f;
    /// <summary>
    /// The walls of the ball box are computed from this size, but the balls' starting grid is
    /// written in plain numbers and has to be checked by hand when the glass changes.
    /// </summary>
    private static readonly Vector2 GlassSize = new(700, 640);

    private static readonly Color Backdrop = Color.FromHex("#3B2F7A");
    private static readonly Color MachineRed = Color.FromHex("#E84855");

    public static PrizeRoom Build(Transform canvas)
    {
        var engine = Engine.Current;
        var art = PrizeRoomArt.For(engine);
        // The root carries the PrizeRoom and FortuneWheelManager components, while the visible
        // parts hang below it as two screens. Each component receives its screen as uI, so a
        // screen can be switched off without disabling the component that has to bring it back.
        var root = Ui.Stretched(canvas, "Prize Room");
        var screen = Ui.Stretched(root.Transform, "Screen");
        screen.AddComponent<Image>().Color = Backdrop;
        // Opaque over the whole view: the arena behind it is not drawn while the room is open.
        screen.AddComponent<WorldCover>();
        Ui.CoinsPill(screen.Transform, "Coins Counter", new Vector2(36, 56), Ui.Ink.WithAlpha(0.55f));
        var back = Ui.Button(screen.Transform, "Button Back", Ui.TopRight, new Vector2(-40, 40), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");
        Ui.Text(screen.Transform, "Title", "PRIZE ROOM", Ui.Top, new Vector2(0, 190), new Vector2(900, 120), 92, Color.White);

        var tabWheel = Ui.Button(screen.Transform, "Tab Wheel", Ui.Top, new Vector2(-230, 320), new Vector2(420, 120), Color.FromHex("#FFD23F"), "WHEEL", fontSize: 60);
        var tabMachine = Ui.Button(screen.Transform, "Tab Machine", Ui.Top, new Vector2(230, 320), new Vector2(420, 120), Color.FromHex("#4CC9F0"), "MACHINE", fontSize: 60);
        var wheelTab = Ui.Element(screen.Transform, "Wheel Tab", Ui.Top, new Vector2(0, 480), new Vector2(1080, 1400));
        var machineTab = Ui.Element(screen.Transform, "Machine Tab", Ui.Top, new Vector2(0, 480), new Vector2(1080, 1400));

        var (openWheel, wheelText, wheelFill) = BuildWheelTab(wheelTab.Transform, art);
        var (machine, play, plays, prizes) = BuildMachine(machineTab.Transform, art, engine);
        // Built after both tabs and under the same screen, so it lies in front of them.
        var window = BuildRewardWindow(screen.Transform, art);
        // The machine and the room below are given the same window, so both act on one state.
        machine.rewardWindow = window.Window;
        // Hangs on the root, not on the main screen, and is created after it, so it covers the
        // main screen, tabs and back button included.
        var wheel = BuildWheelScreen(root, art, engine);

        // Pairs each tab button with the content it stands for; the same two buttons also go to
        // the room as tabButtons.
        screen.AddComponent(new Demo
        {
            demoItems =
            [
                new Demo.DemoItem { ItemButton = tabWheel, Content = wheelTab },
                new Demo.DemoItem { ItemButton = tabMachine, Content = machineTab },
            ],
        });

        // The prizes list has the order of the machine's options, so an option's index also finds
        // its prize here.
        var room = root.AddComponent(new PrizeRoom
        {
            uI = screen,
            slotMachine = machine,
            rewardWindow = window.Window,
            wheel = wheel,
            prizes = prizes,
            textPlays = plays,
            textWheel = wheelText,
            buttonOpenWheel = openWheel,
            imageWheelProgress = wheelFill,
            wheelTab = wheelTab,
            machineTab = machineTab,
            tabButtons = [tabWheel, tabMachine],
        });
        back.OnClick.AddListener(room.Close);
        openWheel.OnClick.AddListener(room.OpenWheel);
        play.onClick.AddListener(room.Play);
        window.Collect.OnClick.AddListener(room.Collect);
        // Has to stay after the last button is built, because it searches the tree once and gives
        // a click sound to the buttons it finds then.
        Clicks(root.Transform);
        return room;
    }

    /// <summary>Puts the wheel's progress ring on the menu's prize button; it pulses once the wheel is ready.</summary>
    public static void DecorateMenuButton(Button button, FortuneWheelManager wheel)
    {
        // The button needs children named "Visual" and, inside it, "Face"; without them the code
        // fails on null. "Icon" may be missing.
        var visual = button.Transform.Find("Visual")!;
        // The little wheel is the button's picture.
        visual.Find("Icon")?.GameObject.SetActive(false);
        // The corner radius of 71 is half of 142, which makes the panel a disc. The white disc of
        // 118 laid over it leaves a rim 12 units wide, and that rim is what shows the radial fill
        // as a ring.
        var ring = Ui.Panel(visual, "Wheel Progress", Ui.Center, Vector2.Zero, new Vector2(142), Color.FromHex("#FFB020"), 71);
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        // Ui.Panel adds new children at the end, so each layer is moved to just above the one
        // before it. The order becomes face, ring, inner disc, wheel icon, and any later children
        // of the button stay in front.
        ring.Transform.SetSiblingIndex(visual.Find("Face")!.GetSiblingIndex() + 1);
        var inner = Ui.Panel(visual, "Inner", Ui.Center, Vector2.Zero, new Vector2(118), Color.White, 59);
        inner.RaycastTarget = false;
        inner.Transform.SetSiblingIndex(ring.Transform.GetSiblingIndex() + 1);
        var icon = Ui.Element(visual, "Wheel Icon", Ui.Center, Vector2.Zero, new Vector2(104)).AddComponent<Image>();
        icon.Sprite = PrizeRoomArt.For(Engine.Current).Wheel;
        // The decorations ignore raycasts so that they do not take the taps meant for the button
        // under them.
        icon.RaycastTarget = false;
        icon.Transform.SetSiblingIndex(inner.Transform.GetSiblingIndex() + 1);
        icon.GameObject.AddComponent(new MinigamesDemo.Rotator { rotationSpeed = 25f });
        var mark = Ui.Panel(visual, "Ready Mark", Ui.TopRight, new Vector2(10, -10), new Vector2(56), Color.FromHex("#FF4D4D"), 28);
        mark.RaycastTarget = false;
        Ui.Text(mark.Transform, "Mark", "!", Ui.Center, Vector2.Zero, new Vector2(56), 44, Color.White);
        // Passes the wheel and the pieces to change to PrizeButton, which takes over from here;
        // this method sets no progress itself.
        button.GameObject.AddComponent(new PrizeButton { wheel = wheel, ring = ring, pulse = visual.GameObject.GetComponent<RectTransform>()!, readyMark = mark.GameObject });
    }

    /// <summary>
    /// Returns the button, the text and the bar's fill because their content depends on the wheel's
    /// state, which PrizeRoom handles. The text therefore starts empty.
    /// </summary>
    private static (Button Open, Label Text, Image Fill) BuildWheelTab(Transform tab, PrizeRoomArt art)
    {
        var preview = Ui.Element(tab, "Wheel Preview", Ui.Top, new Vector2(0, 40), new Vector2(720, 720)).AddComponent<Image>();
        preview.Sprite = art.Wheel;
        preview.RaycastTarget = false;
        preview.GameObject.AddComponent(new MinigamesDemo.Rotator { rotationSpeed = 8f });
        var text = Ui.Text(tab, "Wheel Text", "", Ui.Top, new Vector2(0, 800), new Vector2(1000, 90), 60, Color.White);
        var bar = Ui.Panel(tab, "Wheel Progress", Ui.Top, new Vector2(0, 910), new Vector2(760, 64), Ui.Ink.WithAlpha(0.5f), 32);
        bar.RaycastTarget = false;
        // Six units smaller than the bar on each side, so the dark bar stays visible as a frame.
        // The fill is cut horizontally instead of being resized, which keeps its left end in
        // shape.
        var fill = Ui.Panel(bar.Transform, "Fill", Ui.Center, Vector2.Zero, new Vector2(748, 52), Color.FromHex("#FFB020"), 26);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var open = Ui.Button(tab, "Button Open Wheel", Ui.Top, new Vector2(0, 1030), new Vector2(560, 160), Ui.Green, "SPIN IT", "play", 70);
        return (open, text, fill);
    }

    /// <summary>
    /// Builds the machine from back to front, since later siblings cover earlier ones, and adds the
    /// SlotMachine component at the end, when all the objects it refers to exist.
    /// </summary>
    private static (SlotMachine, ClawCraneButton, Label, List<PrizeRoom.Prize>) BuildMachine(Transform tab, PrizeRoomArt art, Engine engine)
    {
        // Canvas-sized balls: a hundred units to the simulated metre, gravity down the screen.
        Physics2D.UnitsPerMeter = 100f;
        // These are static settings, so they hold for everything that uses Physics2D, not just for
        // this box. At 100 units to the metre, 2400 equals 24 m/s², which is stronger than real
        // gravity.
        Physics2D.Gravity = new Vector2(0, 2400f);

        var body = Ui.Panel(tab, "Machine", Ui.Top, new Vector2(0, 0), new Vector2(820, 1060), MachineRed, 70).Transform;
        body.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Panel(body, "Cap", Ui.Top, new Vector2(0, -30), new Vector2(620, 80), Ui.Shade(MachineRed, 0.8f), 40).RaycastTarget = false;
        var glass = Ui.Panel(body, "Glass", Ui.Top, new Vector2(0, 60), GlassSize, Color.FromHex("#CFEFFF").WithAlpha(0.9f), 60).Transform;
        glass.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // Walls far thicker than a ball moves in a step, just outside the glass.
        var box = Ui.Element(glass, "Ball Box", Ui.Center, Vector2.Zero, Vector2.Zero).Transform;
        // Each wall's centre lies half its thickness beyond the glass. The floor's centre is at
        // 320 + 150 = 470, so with a height of 300 its top face is at 320, exactly the glass's
        // lower edge. The extra 600 in length reaches 300 past each end, so floor, ceiling and
        // sides overlap at the corners and leave no gap for a ball.
        Wall(box, "Floor", new Vector2(0, GlassSize.Y / 2 + 150), new Vector2(GlassSize.X + 600, 300));
        Wall(box, "Ceiling", new Vector2(0, -GlassSize.Y / 2 - 150), new Vector2(GlassSize.X + 600, 300));
        Wall(box, "Left", new Vector2(-GlassSize.X / 2 - 150, 0), new Vector2(300, GlassSize.Y + 600));
        Wall(box, "Right", new Vector2(GlassSize.X / 2 + 150, 0), new Vector2(300, GlassSize.Y + 600));
        for (int i = 0; i < BallCount; i++)
        {
            // Lays the balls out from the bottom up, six to a row. Ball 7 is in column 1 of row 1,
            // at (-144, 154). The spacing of 96 is 4 more than a ball's diameter of 92, so no two
            // balls overlap at the start, which would make the physics push them apart.
            var ball = Ui.Element(box, "Ball " + i, Ui.Center, new Vector2(-240 + i % 6 * 96, 250 - i / 6 * 96), new Vector2(BallRadius * 2));
            var image = ball.AddComponent<Image>();
            image.Sprite = art.Ball;
            // The modulo repeats the colours, so any number of balls works. With six colours and
            // six columns, each column starts in a single colour.
            image.Color = PrizeRoomArt.BallColors[i % PrizeRoomArt.BallColors.Length];
            image.RaycastTarget = false;
            ball.AddComponent(new CircleCollider2D { Radius = BallRadius, Bounciness = 0.55f, Friction = 0.2f });
            ball.AddComponent<Rigidbody2D>();
        }
        Ui.Panel(glass, "Shine", Ui.TopLeft, new Vector2(60, 50), new Vector2(40, 260), Color.White.WithAlpha(0.35f), 20).RaycastTarget = false;

        var chute = Ui.Panel(body, "Chute", Ui.Top, new Vector2(0, 720), new Vector2(240, 90), Ui.Ink, 30).Transform;
        chute.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // Two empty markers for the path of the falling prize, from the chute down into the tray,
        // 135 units lower. The machine receives their transforms, so moving the markers moves the
        // drop.
        var start = Ui.Element(body, "Drop Start", Ui.Top, new Vector2(0, 765), new Vector2(10)).GetComponent<RectTransform>()!;
        var end = Ui.Element(body, "Drop End", Ui.Top, new Vector2(0, 900), new Vector2(10)).GetComponent<RectTransform>()!;
        var tray = Ui.Panel(body, "Tray", Ui.Top, new Vector2(0, 835), new Vector2(420, 150), Ui.Shade(MachineRed, 0.7f), 40);
        tray.RaycastTarget = false;
        // Starts fully transparent; the machine's shadowAlphaOverDrop curve runs from 0 to 0.35.
        var shadow = Ui.Panel(body, "Shadow", Ui.Top, new Vector2(0, 955), new Vector2(200, 40), Color.Black.WithAlpha(0f), 20);
        shadow.RaycastTarget = false;

        // Sits at the same height as Drop Start and is created after the chute, tray and shadow,
        // so prizes appear in front of them.
        var prizesRoot = Ui.Element(body, "Prizes", Ui.Top, new Vector2(0, 765), Vector2.Zero).Transform;
        // The two lists are filled in the same pass, one entry each per prize, so equal indexes
        // mean the same prize. Adding to or sorting just one of them would pay out something other
        // than what is shown.
        var options = new List<SlotMachine.Option>();
        var prizes = new List<PrizeRoom.Prize>();
        foreach (int coins in MachinePrizes)
        {
            // An amount of 50 gives "Prize 50" with a coin and the caption "+50"; the 0 gives
            // "Prize Avatar" with a tinted shirt and "NEW SKIN".
            bool avatar = coins == 0;
            var visual = Ui.Element(prizesRoot, avatar ? "Prize Avatar" : "Prize " + coins, Ui.Center, Vector2.Zero, new Vector2(150));
            Ui.Picture(visual.Transform, "Picture", avatar ? "shirt" : "coin", Ui.Center, Vector2.Zero, 130, avatar ? Color.FromHex("#B388FF") : null);
            var caption = Ui.Text(visual.Transform, "Caption", avatar ? "NEW SKIN" : "+" + coins.ToString(CultureInfo.InvariantCulture),
                Ui.Center, new Vector2(0, 86), new Vector2(260, 60), 44, Color.White);
            // The Animator has to be added before the StateLook below, which looks it up on the
            // same object. The state name is matched as text, so "Get reward" must be spelled
            // alike in both.
            visual.AddComponent(new Animator { Controller = StateMachines.Of("Prize", "Idle", "Get reward") });
            visual.AddComponent(new StateLook { animator = visual.GetComponent<Animator>()!, state = "Get reward", target = caption.RectTransform, scale = 1.15f });
            options.Add(new SlotMachine.Option { Visuals = visual.GetComponent<RectTransform>()! });
            prizes.Add(new PrizeRoom.Prize { coins = coins, avatar = avatar, caption = caption });
        }

        var smoke = Ui.Element(body, "Smoke", Ui.TopRight, new Vector2(-120, -40), new Vector2(10));
        // The puff serves as the prototype for the smoke and is not meant as a fixed picture.
        var puff = Ui.Element(smoke.Transform, "Puff", Ui.Center, Vector2.Zero, new Vector2(80)).AddComponent<Image>();
        puff.Sprite = Ui.Icon("circle_soft");
        puff.RaycastTarget = false;
        // The heights are negative because y grows downwards, so the smoke rises. Each puff fades
        // in over the first fifth of its life, up to 0.7, then fades out while growing from 0.6 to
        // 1.4 of its size.
        smoke.AddComponent(new Smoke
        {
            smokePrototype = puff.GameObject,
            minHeight = -160, maxHeight = -260,
            minSize = 60, maxSize = 110,
            minSpeed = 0.5f, maxSpeed = 0.9f,
            spawnShift = 24,
            colorOverRatio = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.2f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f))),
            sizeOverRatio = Curve.Linear(0, 0.6f, 1, 1.4f),
        });

        // Put together by hand because it uses a ClawCraneButton with its own Animator instead of
        // the usual Ui.Button. The StateLook ties the face to the "Pressed" state, with a scale of
        // 0.92 and a darker green.
        var buttonRoot = Ui.Element(tab, "Button Play", Ui.Top, new Vector2(0, 1000), new Vector2(460, 170));
        var face = Ui.Panel(buttonRoot.Transform, "Face", Ui.Center, Vector2.Zero, new Vector2(460, 170), Ui.Green, 60);
        Ui.Text(face.Transform, "Caption", "PLAY", Ui.Center, Vector2.Zero, new Vector2(420, 160), 84, Color.White);
        var animator = buttonRoot.AddComponent(new Animator { Controller = StateMachines.Of("Claw Button", "Normal", "Pressed") });
        buttonRoot.AddComponent(new StateLook { animator = animator, state = "Pressed", target = face.RectTransform, scale = 0.92f, image = face, color = Ui.Shade(Ui.Green, 0.8f), otherColor = Ui.Green });
        var play = buttonRoot.AddComponent(new ClawCraneButton { animator = animator });
        var plays = Ui.Text(tab, "Plays", "", Ui.Top, new Vector2(0, 1180), new Vector2(1000, 80), 54, Color.FromHex("#FFE66D"));

        // The source sits on its own object, with the SfxSubscriber beside it, and is passed to
        // the machine as shuffleSource.
        var sounds = new GameObject("Shake Sounds", tab);
        var source = sounds.AddComponent(new AudioSource());
        sounds.AddComponent<SfxSubscriber>();

        // The drop curve passes its goal, reaching 1.05 at 0.6, swings back to 0.97 and ends on 1,
        // so the prize seems to bounce before it rests. The last key must stay at 1 for the prize
        // to finish at Drop End. The power curve falls from 1 to 0.6, which makes later shuffles
        // weaker.
        var machine = body.GameObject.AddComponent(new SlotMachine
        {
            options = options,
            shufflesCount = 5,
            shufflesInterval = 0.25f,
            minShuffleSpeed = 900f,
            maxShuffleSpeed = 1500f,
            powerOverIteration = Curve.Linear(0, 1f, 1, 0.6f),
            dropAnimationCurve = new Curve((0f, 0f), (0.6f, 1.05f), (0.8f, 0.97f), (1f, 1f)),
            dropSpeed = 1.6f,
            startDropPosition = start,
            endDropPosition = end,
            shadow = shadow,
            shadowAlphaOverDrop = Curve.Linear(0, 0, 1, 0.35f),
            shuffleSource = source,
            hitSound = art.Hit,
        });
        return (machine, play, plays, prizes);
    }

    /// <summary>
    /// Centre and size are measured from the middle of the glass, because the box is an element of
    /// zero size placed there. The element has no image, so walls collide but are not seen.
    /// </summary>
    private static void Wall(Transform box, string name, Vector2 centre, Vector2 size) =>
        Ui.Element(box, name, Ui.Center, centre, size).AddComponent(new BoxCollider2D { Size = size, Friction = 0.2f, Bounciness = 0.3f });

    /// <summary>
    /// Leaves the window active but invisible: with its alpha at 0 and raycasts not blocked, the
    /// tabs beneath can still be used. RewardWindow gets both groups to change that.
    /// </summary>
    private static (RewardWindow Window, Button Collect) BuildRewardWindow(Transform screen, PrizeRoomArt art)
    {
        var holder = Ui.Stretched(screen, "Reward Window");
        var shade = holder.AddComponent<Image>();
        shade.Color = Color.FromHex("#1A1433").WithAlpha(0.82f);
        var group = holder.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });

        var shine = Ui.Element(holder.Transform, "Shine", Ui.Center, new Vector2(0, -100), new Vector2(900));
        // A second group inside the first, so the glow and rays can fade separately from the title
        // and the button. What is seen is the product of both alphas.
        var shineGroup = shine.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        var glow = Ui.Element(shine.Transform, "Glow", Ui.Center, Vector2.Zero, new Vector2(760)).AddComponent<Image>();
        glow.Sprite = art.Glow;
        glow.Color = Color.FromHex("#FFE66D").WithAlpha(0.8f);
        glow.RaycastTarget = false;
        var rays = Ui.Element(shine.Transform, "Rays", Ui.Center, Vector2.Zero, new Vector2(900)).AddComponent<Image>();
        rays.Sprite = art.Rays;
        rays.Color = Color.FromHex("#FFF3B0").WithAlpha(0.6f);
        rays.RaycastTarget = false;
        rays.GameObject.AddComponent(new MinigamesDemo.Rotator { rotationSpeed = 20f });

        var flares = Ui.Element(holder.Transform, "Flares", Ui.Center, new Vector2(0, -100), new Vector2(10));
        for (int i = 0; i < 6; i++)
        {
            // The remainder is taken first, so the sizes run 50, 70, 90 and then repeat.
            var flare = Ui.Picture(flares.Transform, "Flare " + i, "star", Ui.Center, Vector2.Zero, 50 + i % 3 * 20, Color.FromHex("#FFF6B0"));
            // The alpha curve's keys run from 0 to 4 instead of 0 to 1, giving two flashes, at 1
            // and 3, with equal values at both ends so that a repeat would show no jump.
            flare.GameObject.AddComponent(new Flare
            {
                maxPositionRadiusVectorLength = 380f,
                minMovementSpeed = 40f, maxMovementSpeed = 140f,
                alphaOverLifeTime = new Curve((0f, 0.3f), (1f, 1f), (2f, 0.3f), (3f, 0.9f), (4f, 0.3f)),
                rotationSpeed = 60f,
            });
        }
        // Switched off as a whole after its children are made, and handed to the window as one
        // object.
        flares.SetActive(false);

        var target = Ui.Element(holder.Transform, "Reward Target", Ui.Center, new Vector2(0, -100), new Vector2(10));
        // The marker holds a scale as well as a place; a prize of 150 units shown at 2.4 measures
        // 360.
        target.GetComponent<RectTransform>()!.Scale = new Vector2(2.4f);
        Ui.Text(holder.Transform, "Title", "YOU WON!", Ui.Center, new Vector2(0, -620), new Vector2(900, 140), 110, Color.FromHex("#FFE66D"));
        var collect = Ui.Button(holder.Transform, "Button Collect", Ui.Center, new Vector2(0, 560), new Vector2(560, 160), Ui.Green, "COLLECT", fontSize: 72);

        var window = holder.AddComponent(new RewardWindow
        {
            rewardTargetPosition = target.GetComponent<RectTransform>()!,
            group = group,
            shineGroup = shineGroup,
            flares = flares,
        });
        return (window, collect);
    }

    /// <summary>
    /// Builds the wheel, then the reward display over it, and adds the manager last. The amounts
    /// are connected to the sectors at the very end, because that needs both the items and the
    /// manager.
    /// </summary>
    private static FortuneWheelManager BuildWheelScreen(GameObject root, PrizeRoomArt art, Engine engine)
    {
        var ui = Ui.Stretched(root.Transform, "Wheel Screen");
        ui.AddComponent<Image>().Color = Color.FromHex("#1A1433").WithAlpha(0.88f);
        Ui.Text(ui.Transform, "Title", "FORTUNE WHEEL", Ui.Center, new Vector2(0, -700), new Vector2(1000, 140), 100, Color.FromHex("#FFE66D"));
        var assembly = Ui.Element(ui.Transform, "Wheel", Ui.Center, new Vector2(0, -80), new Vector2(860));

        var lanternsObj = Ui.Element(assembly.Transform, "Lanterns", Ui.Center, Vector2.Zero, new Vector2(860));
        var lanterns = lanternsObj.AddComponent(new Animator { Controller = StateMachines.Of("Lanterns", "Idle", "Win") });
        var bulbs = new List<Image>();
        for (int i = 0; i < 20; i++)
        {
            // Twenty bulbs at 18° steps close the circle, clockwise from the top: bulb 5 is at
            // 90°, or (405, 0), on the right. The painted rim ends at about 371 units, so the
            // bulbs stand just outside it.
            float a = i * 18f * MathUtil.Deg2Rad;
            var bulb = Ui.Element(lanternsObj.Transform, "Bulb " + i, Ui.Center, 405 * new Vector2(MathF.Sin(a), -MathF.Cos(a)), new Vector2(54)).AddComponent<Image>();
            bulb.Sprite = art.Bulb;
            bulb.RaycastTarget = false;
            bulbs.Add(bulb);
        }
        // The ring and the wheel share this one Animator, so a state the wheel sets on the
        // lanterns is the state the bulbs see.
        lanternsObj.AddComponent(new LanternRing { lanterns = lanterns, bulbs = bulbs });

        // The face and the items below it are on one transform, so captions turn together with
        // their sectors, while the lanterns and pointer stay still.
        var rotation = Ui.Element(assembly.Transform, "Rotation Root", Ui.Center, Vector2.Zero, new Vector2(760));
        var face = rotation.AddComponent<Image>();
        face.Sprite = art.Wheel;
        face.RaycastTarget = false;
        var items = new List<FortuneWheel.WheelItem>();
        // The angles here come from the number of amounts, but the painted wedges come from the
        // number of sector colours. Both are 8 and have to change together, or captions slide off
        // their wedges.
        int n = WheelAmounts.Length;
        for (int i = 0; i < n; i++)
        {
            // Counter-clockwise from the top, as the wheel counts its sectors.
            var holder = Ui.Element(rotation.Transform, "Item " + i, Ui.Center, Vector2.Zero, new Vector2(10));
            // Negative angles turn counter-clockwise, and the added half aims at the middle of the
            // sector: item 0 gets -22.5°, item 7 gets -337.5°. The children are placed straight up
            // from the centre and are swung into place by this rotation.
            holder.GetComponent<RectTransform>()!.Rotation = -(i + 0.5f) * 360f / n;
            var glow = Ui.Element(holder.Transform, "Highlight", Ui.Center, new Vector2(0, -230), new Vector2(200)).AddComponent<Image>();
            glow.Sprite = art.Glow;
            glow.RaycastTarget = false;
            var coin = Ui.Picture(holder.Transform, "Picture", "coin", Ui.Center, new Vector2(0, -270), 88);
            var label = Ui.Text(holder.Transform, "Caption", WheelAmounts[i].ToString(CultureInfo.InvariantCulture), Ui.Center, new Vector2(0, -180), new Vector2(170, 70), 52, Color.White);
            var fx = holder.AddComponent(new Animator { Controller = StateMachines.Of("Wheel Item", "Idle", "Highlight appear") });
            holder.AddComponent(new StateLook { animator = fx, state = "Highlight appear", image = glow, color = Color.FromHex("#FFF6B0"), flashSeconds = 0.5f });
            // The id is a label built from the amount; the coins to pay come from the listener
            // added at the end of this method.
            items.Add(new FortuneWheel.WheelItem { id = "coins " + WheelAmounts[i], image = coin, text = label, appearFX = fx });
        }
        var pointer = Ui.Element(assembly.Transform, "Pointer", Ui.Center, new Vector2(0, -390), new Vector2(110)).AddComponent<Image>();
        pointer.Sprite = art.Pointer;
        pointer.RaycastTarget = false;
        var tick = new GameObject("Tick", assembly.Transform);
        // The clip is set on the source here and the source goes to the wheel as rotationSource.
        var tickSource = tick.AddComponent(new AudioSource { Clip = art.Tick });
        tick.AddComponent<SfxSubscriber>();

        // A spin covers between 720° and 1440°, two to four full turns. The curve starts fast and
        // flattens towards 1, so the wheel slows down before it stops. The sound angle of 22.5°
        // equals the spacing of the 16 painted pegs; change one and the other has to follow.
        var wheel = assembly.AddComponent(new FortuneWheel
        {
            lanterns = lanterns,
            rotationRoot = rotation.GetComponent<RectTransform>()!,
            items = items,
            minAngle = 720f,
            maxAngle = 1440f,
            rotationSpeed = 360f,
            spinCurve = new Curve((0f, 0f), (0.15f, 0.3f), (0.5f, 0.75f), (0.8f, 0.95f), (1f, 1f)),
            rotationSource = tickSource,
            angleToProduceSound = 22.5f,
        });

        var spin = Ui.Button(ui.Transform, "Button Spin", Ui.Center, new Vector2(0, 500), new Vector2(460, 160), Ui.Green, "SPIN", "play", 80);

        // Lies over the wheel and the spin button from here on, but starts transparent and ignores
        // raycasts, so the button still gets its taps.
        var shadeWin = Ui.Stretched(ui.Transform, "Reward Background").AddComponent<Image>();
        shadeWin.Color = Color.Black.WithAlpha(0f);
        shadeWin.RaycastTarget = false;
        var rays = Ui.Element(ui.Transform, "Reward Rays", Ui.Center, new Vector2(0, -160), new Vector2(1000)).AddComponent<Image>();
        rays.Sprite = art.Rays;
        rays.Color = Color.FromHex("#FFE66D").WithAlpha(0.55f);
        rays.RaycastTarget = false;
        rays.GameObject.AddComponent(new MinigamesDemo.Rotator { rotationSpeed = 30f });
        var sparkles = Ui.Element(ui.Transform, "Reward Sparkles", Ui.Center, new Vector2(0, -160), new Vector2(10));
        var sparkle = Ui.Picture(sparkles.Transform, "Sparkle", "star", Ui.Center, Vector2.Zero, 60, Color.FromHex("#FFF6B0"));
        sparkle.GameObject.AddComponent(new Twinkle { radius = 360f, lifeSeconds = 0.9f });
        // The spawner works from the star above as its prototype, with a count of 10 and a delay
        // of 0.08 between them.
        sparkles.AddComponent(new Spawner { spawnPrototype = sparkle.GameObject, spawnCount = 10, spawnDelay = 0.08f });
        var coinBig = Ui.Picture(ui.Transform, "Reward Coin", "coin", Ui.Center, new Vector2(0, -200), 300);
        var text = Ui.Text(ui.Transform, "Reward", "", Ui.Center, new Vector2(0, 60), new Vector2(800, 180), 150, Color.White);
        var burst = Ui.Element(ui.Transform, "Reward Coins Burst", Ui.Center, new Vector2(0, -200), new Vector2(10));
        var flung = Ui.Picture(burst.Transform, "Coin", "coin", Ui.Center, Vector2.Zero, 80);
        // Unlike the sparkles, these coins have a small radius and a drift of 420, so they start
        // close together and fly away from each other.
        flung.GameObject.AddComponent(new Twinkle { radius = 60f, drift = 420f, lifeSeconds = 0.7f });
        burst.AddComponent(new Spawner { spawnPrototype = flung.GameObject, spawnCount = 12, spawnDelay = 0.05f });
        var doubled = Ui.Button(ui.Transform, "Button Double", Ui.Center, new Vector2(0, 300), new Vector2(560, 160), Ui.Violet, "x2 WITH AD", "play", 64);
        var take = Ui.Button(ui.Transform, "Button Take", Ui.Center, new Vector2(0, 500), new Vector2(400, 130), Color.FromHex("#9A93B5"), "TAKE", fontSize: 60);

        // Placed on the root instead of on the screen it controls, so hiding the screen leaves the
        // manager enabled.
        var manager = root.AddComponent(new FortuneWheelManager
        {
            uI = ui,
            buttonSpin = spin,
            fortuneWheel = wheel,
            imageRewardBackground = shadeWin,
            transCoin = coinBig.RectTransform,
            rewardRays = rays.GameObject,
            rewardSparkles = sparkles,
            rewardCoinsBurst = burst,
            textReward = text,
            buttonDouble = doubled,
            buttonLose = take,
        });
        for (int i = 0; i < n; i++)
        {
            // The local copy gives each listener its own amount. A lambda that read
            // WheelAmounts[i] would share the loop's single i, which is 8 by the time a sector is
            // chosen and lies outside the array.
            int amount = WheelAmounts[i];
            items[i].OnChoosen.AddListener(() => manager.Reward(amount));
        }
        spin.OnClick.AddListener(manager.Spin);
        doubled.OnClick.AddListener(manager.DoubleReward);
        take.OnClick.AddListener(manager.LoseIt);
        return manager;
    }

    /// <summary>
    /// One audio source serves all the buttons, so the sound and its volume are set in one place.
    /// </summary>
    private static void Clicks(Transform root)
    {
        var sounds = new GameObject("Click Sound", root);
        var click = sounds.AddComponent(new AudioSource { Clip = SoundLibrary.For(Engine.Current).Get("click") });
        sounds.AddComponent<SfxSubscriber>();
        // Inactive objects are included because tabs and screens may be switched off at this
        // moment, and their buttons would otherwise stay silent. A button added after this call
        // gets no click.
        foreach (var button in root.GameObject.GetComponentsInChildren<Button>(includeInactive: true))
            button.OnClick.AddListener(click.Play);
    }
}
