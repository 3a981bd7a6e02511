using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Corvane.Platform.Rope;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// "Main": every manager, the arenas, the two sides, the power meter and the UI. The world is laid out along x: the
/// player's side on the left facing +x, the opponent on the right, the camera on the −z side looking at them.
/// The UI half lives in MainScene.Ui.cs.
/// </summary>
public sealed partial class MainScene
{
    private const float BarLength = 2.4f;
    private static readonly Vector3 MeterPosition = new(0, 2.05f, -0.4f);

    private readonly Scene scene;
    private readonly GameSceneOptions options;
    private GameManager game = null!;
    private Transform world = null!;

    private MainScene(Scene scene, GameSceneOptions options)
    {
        this.scene = scene;
        this.options = options;
    }

    /// <summary>
    /// Builds the scene a piece at a time, naming each piece: the boot scene builds them over its second, so that
    /// loading "Main" only wakes what is built.
    /// </summary>
    public static IEnumerable<string> Build(Scene scene, GameSceneOptions options) => new MainScene(scene, options).BuildAll();

    private IEnumerable<string> BuildAll()
    {
        new GameObject("Player Data").AddComponent<PlayerDataManager>();
        new GameObject("Vibration").AddComponent<VibrationManager>();
        ServicesSetup.Build();
        world = new GameObject("World").Transform;

        var managers = new GameObject("Game Manager");
        game = managers.AddComponent(new GameManager { regionToSpecsMap = MeterContent.RegionSpecs() });

        BuildCameraAndLight();
        BuildArenas();
        yield return "arenas";
        foreach (string piece in BuildSides()) yield return piece;
        BuildMeter();
        foreach (string piece in BuildUi()) yield return piece;
        BuildSounds();
        BuildFraming();
        BuildBoutEnd();
        yield return "sounds";
    }

    private void BuildCameraAndLight()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.Far = 200f;
        game.transCamera = cameraObject.Transform;

        var sun = new GameObject("Sun", world);
        sun.AddComponent<DirectionalLight>().Intensity = 0.78f;
        sun.Transform.LookAt(sun.Transform.Position + new Vector3(-0.45f, -1f, 0.55f));
        var settings = RenderSettings.For(scene.Engine);
        settings.AmbientColor = new Color(0.52f, 0.54f, 0.6f);
        settings.Fog = true;
        settings.FogStart = 25f;
        settings.FogEnd = 90f;
        game.skybox = settings;

        game.transStartPosition = Anchor("Start Position", new Vector3(-1.25f, 1.45f, -2.6f), new Vector3(-0.95f, 0.95f, 0f));
        game.transStartPosition_FloatingIsland = Anchor("Start Position Floating Island", new Vector3(0.4f, 3.6f, -5.2f), new Vector3(0f, 0.6f, 0f));
        game.transGameplayPos = Anchor("Gameplay Position", new Vector3(0f, 2.5f, -4.8f), new Vector3(0f, 1.75f, 0.2f));
        game.transCloseUpLocalPos = Anchor("Close Up Player", new Vector3(-0.35f, 1.2f, -1.75f), new Vector3(-1.25f, 0.8f, 0f));
        game.transCloseUpOpponentPos = Anchor("Close Up Opponent", new Vector3(0.35f, 1.2f, -1.75f), new Vector3(1.25f, 0.8f, 0f));
        cameraObject.Transform.Position = game.transStartPosition.Position;
        cameraObject.Transform.Rotation = game.transStartPosition.Rotation;
    }

    private Transform Anchor(string name, Vector3 position, Vector3 lookAt)
    {
        var t = new GameObject(name, world).Transform;
        t.Position = position;
        t.LookAt(lookAt);
        return t;
    }

    private void BuildArenas()
    {
        var arenas = new GameObject("Arenas", world).Transform;
        foreach (var entry in ArenaContent.All)
        {
            var field = ArenaScenery.Build(entry, arenas);
            BuildProps(entry, field);
            game.environmentMap[entry.Key] = new GameManager.Environment
            {
                field = field,
                materialSkybox = entry.Sky,
                trigger = entry.FallTrigger,
                isUnlocked = entry.StartsUnlocked,
            };
        }
    }

    private static void BuildProps(ArenaContent.Entry arena, GameObject field) => ArenaProps.Build(arena, field);

    private IEnumerable<string> BuildSides()
    {
        var templates = GameObject.CreateTemplate("Figure Templates").Transform;
        var pools = new GameObject("Avatar Pools").Transform;
        // Two figures a piece: each is its meshes, its ragdoll and its portrait.
        int made = 0;
        foreach (var entry in AvatarContent.Regular)
        {
            game.avatarsMap[entry.Key] = Avatar(entry, templates, pools);
            if (++made % 2 == 0) yield return "figures";
        }
        foreach (var entry in AvatarContent.Bosses) game.avatarsBossMap[entry.Key] = Avatar(entry, templates, pools);
        yield return "bosses";

        var players = new GameObject("Players", world).Transform;
        game.transPlayers = players;
        game.transPlayer = Side(players, "Player Figures", -0.75f, 90f);
        game.transOpponent = Side(players, "Opponent Figures", 0.75f, -90f);
        SideStop(players, "Player Stop", -1f, isEnemy: false);
        SideStop(players, "Opponent Stop", 1f, isEnemy: true);

        var rope = new GameObject("Rope", players);
        var ropeMiddle = new GameObject("Rope Middle Point", players).Transform;
        ropeMiddle.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var ropeMiddleCutter = new GameObject("Rope Middle Cutter", players).Transform;
        ropeMiddleCutter.LocalPosition = ropeMiddle.LocalPosition;
        var ropeCutter = new GameObject("Rope Cutter", players).Transform;
        ropeCutter.LocalPosition = new Vector3(0f, 3f, 0f);
        var ropeCutterEnd = new GameObject("Rope Cutter End", players).Transform;
        ropeCutterEnd.LocalPosition = new Vector3(0f, 0.85f, 0f);
        game.ropeController = rope.AddComponent(new RopeController
        {
            material = new Material("Rope") { Color = Color.FromHex("#E6C488"), Texture = RopeTexture.Shared },
            section = RopeSection.Strands(3, 3, 0.3f),
            ropeThickness = 0.3f,
            middlePoint = ropeMiddle,
            middleCutter = ropeMiddleCutter,
            ropeCutter = ropeCutter,
            ropeCutterEndPos = ropeCutterEnd,
        });

        var main = new GameObject("Main Player");
        var bot = new GameObject("Bot Player");
        game.mainPlayer = main.AddComponent<MainPlayerController>();
        var botController = bot.AddComponent<BotPlayerController>();
        game.botPlayer = botController;
        game.mainPlayer.hitEffects = HitEffects(players, "Player Hits", new Vector3(-0.9f, 1.0f, 0f));
        botController.hitEffects = HitEffects(players, "Opponent Hits", new Vector3(0.9f, 1.0f, 0f));
        SweatDrops.Attach(players, "Player Sweat", game.mainPlayer, botController);
        SweatDrops.Attach(players, "Opponent Sweat", botController, game.mainPlayer);
        botController.winEmojis = Emojis(players, "Win Emojis", new Vector3(1.3f, 1.7f, 0f), Color.FromHex("#FFD23F"));
        botController.loseEmojis = Emojis(players, "Lose Emojis", new Vector3(1.3f, 1.7f, 0f), Color.FromHex("#7FB2E5"));

        game.winEffectPlayer = Confetti(players, "Win Effect Player", new Vector3(-1.2f, 2.2f, 0f));
        game.winEffectOpponent = Confetti(players, "Win Effect Opponent", new Vector3(1.2f, 2.2f, 0f));

        BuildCrowd();
        BuildOverheadBars(players);
    }

    /// <summary>Bars over each row of figures, following the on-screen bars; hidden with the play objects.</summary>
    private void BuildOverheadBars(Transform players)
    {
        var bars = new GameObject("Overhead Bars", players);
        game.gameplayObjects.Add(bars);
        overheadPlayer = OverheadBar(bars.Transform, "Player Overhead", new Vector3(-1.35f, 1.55f, 0f), Ui.Green);
        overheadOpponent = OverheadBar(bars.Transform, "Opponent Overhead", new Vector3(1.35f, 1.55f, 0f), Color.FromHex("#FF5A4E"));
    }

    private HealthBar3D overheadPlayer = null!, overheadOpponent = null!;

    private static HealthBar3D OverheadBar(Transform parent, string name, Vector3 position, Color color)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = new Vector3(18f, 0, 0);
        var back = new GameObject("Back", root.Transform);
        back.AddComponent<MeshRenderer>().Mesh = Primitives.RoundedBox(new Vector3(1.24f, 0.14f, 0.03f), 0.04f, Ui.Ink);
        back.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        // The fill is one unit long with its pivot in the middle, scaled to the health along x.
        var holder = new GameObject("Fill Holder", root.Transform).Transform;
        holder.LocalScale = new Vector3(1.16f, 1f, 1f);
        var fill = new GameObject("Fill", holder);
        fill.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(1f, 0.09f, 0.03f), color);
        return root.AddComponent(new HealthBar3D { transBar = fill.Transform, anchoredMiddle = true });
    }

    private static GameManager.Avatar Avatar(AvatarContent.Entry entry, Transform templates, Transform pools)
    {
        var template = FigureFactory.CreateTemplate(entry.Key, entry.Palette);
        template.Transform.SetParent(templates, false);
        // The shops and the boss reveal show figures from this pool; the bout copies the template itself.
        var pooler = new GameObject(entry.Key + " Pool", pools).AddComponent(new ObjectPooler { objectTemplate = template, willGrow = true });
        // Where a stage camera stands for this avatar: taller figures get a camera a little higher and further back.
        var stagePos = new GameObject(entry.Key + " Stage Camera", pools).Transform;
        float height = entry.Palette.Height;
        stagePos.LocalPosition = new Vector3(0f, 0.9f * height, 3.9f + 1.2f * (height - 1f));
        return new GameManager.Avatar { name = entry.Name, price = entry.Price, image = AvatarPortrait.Create(entry.Key, entry.Palette), figureTemplate = template, pooler = pooler, stagePos = stagePos };
    }

    private static Transform Side(Transform players, string name, float x, float yaw)
    {
        var t = new GameObject(name, players).Transform;
        t.LocalPosition = new Vector3(x, 0, 0);
        t.LocalEulerAngles = new Vector3(0, yaw, 0);
        return t;
    }

    /// <summary>
    /// An unseen wall just in front of one side's row. The losers are thrown toward the winners; it stops their limbs
    /// short of the winners' feet, so a winner never stands inside a fallen body. Its side's own limbs pass through it.
    /// </summary>
    private static void SideStop(Transform players, string name, float side, bool isEnemy)
    {
        var wall = new GameObject(name, players);
        wall.Transform.LocalPosition = new Vector3(side * 0.3f, 0.9f, 0f);
        wall.AddComponent(new Rigidbody { IsKinematic = true, CollisionGroup = RagdollDeath.SideGroup(isEnemy) });
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 1.8f, 3f) });
    }

    private static Transform HitEffects(Transform parent, string name, Vector3 position)
    {
        var root = new GameObject(name, parent).Transform;
        root.LocalPosition = position;
        Color[] colors = [Color.White, Color.FromHex("#FFE66D"), Color.FromHex("#FFB4A2")];
        foreach (var color in colors)
        {
            var fx = new GameObject("Hit", root).AddComponent<ParticleSystem>();
            Burst(fx, color, 10, 0.12f, 1.6f, 0.45f);
        }
        return root;
    }

    private static Transform Emojis(Transform parent, string name, Vector3 position, Color color)
    {
        var root = new GameObject(name, parent).Transform;
        root.LocalPosition = position;
        for (int i = 0; i < 3; i++)
        {
            var fx = new GameObject("Emoji " + i, root).AddComponent<ParticleSystem>();
            Burst(fx, Color.Lerp(color, Color.White, i * 0.2f), 14, 0.16f, 1.2f, 1.2f);
            fx.Gravity = new Vector3(0, 0.6f, 0);
        }
        return root;
    }

    private static GameObject Confetti(Transform parent, string name, Vector3 position)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = position;
        var fx = obj.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = true;
        fx.EmissionRate = 40f;
        fx.Lifetime = new FloatRange(1.8f, 2.6f);
        fx.StartSpeed = new FloatRange(2f, 3.6f);
        fx.StartSize = new FloatRange(0.14f, 0.22f);
        fx.StartColor = ColorRange.Constant(Color.White);
        fx.Palette = ConfettiColors;
        fx.AngularVelocity = new FloatRange(-240f, 240f);
        // Paper flutters: strong air drag against a light pull down.
        fx.Gravity = new Vector3(0, -4f, 0);
        fx.Drag = 1.6f;
        fx.ConeAngle = 50f;
        fx.Capacity = 160;
        fx.Sprite = ParticleSprite.Ribbon;
        obj.SetActive(false);
        return obj;
    }

    private static readonly Color[] ConfettiColors =
    [
        Color.FromHex("#FF5D73"), Color.FromHex("#FFD23F"), Color.FromHex("#3DDC71"), Color.FromHex("#4DABF7"),
        Color.FromHex("#B980FF"), Color.FromHex("#FF9F1C"),
    ];

    private static void Burst(ParticleSystem fx, Color color, int count, float size, float speed, float life)
    {
        fx.PlayOnAwake = false;
        fx.EmissionRate = 0f;
        fx.Shape = ParticleShape.Sphere;
        fx.StartColor = ColorRange.Constant(color);
        fx.StartSize = new FloatRange(size * 0.7f, size);
        fx.StartSpeed = new FloatRange(speed * 0.5f, speed);
        fx.Lifetime = new FloatRange(life * 0.7f, life);
        fx.EndColor = color.WithAlpha(0f);
        fx.BurstOnPlay = count;
    }

    private void BuildCrowd()
    {
        var stands = new GameObject("Stands", world).Transform;
        var crowdTemplate = CrowdMemberTemplate.Create("Spectator", SpectatorPalette);
        int seats = ArenaScenery.StandRows * ArenaScenery.SeatsPerRow;
        var pooler = new GameObject("Crowd Pool", stands).AddComponent(new ObjectPooler { objectTemplate = crowdTemplate, willGrow = true, initialPoolAmpount = 2 * seats });
        game.crowdManager = new GameObject("Crowd").AddComponent(new CrowdManager
        {
            crowdAvatarsPoolers = [pooler],
            leftCrowd = Stand(stands, "Left Stand", right: false),
            rightCrowd = Stand(stands, "Right Stand", right: true),
            useScetions = true,
            mainCrowdOnRight = false,
            allSeatsTaken = true,
        });
    }

    private static readonly FigurePalette SpectatorPalette = new(Color.FromHex("#FF6B4A"), Color.FromHex("#3B3355"), Color.FromHex("#F2C6A0"), Color.FromHex("#5A3A22"), FigureHeadwear.Hair);

    private static readonly Color[] SpectatorShirts =
    [
        Color.FromHex("#FF6B4A"), Color.FromHex("#3D8BFF"), Color.FromHex("#FFD23F"), Color.FromHex("#5ED36A"),
        Color.FromHex("#9B6BFF"), Color.FromHex("#FF8FB1"), Color.FromHex("#2EC4B6"), Color.FromHex("#F5F5F5"),
        Color.FromHex("#FF9F1C"),
    ];

    /// <summary>One stand's seats, in rows from the front; its spectators are drawn as one mesh, rebuilt every other frame, a shirt colour per seat.</summary>
    private static Transform[] Stand(Transform stands, string name, bool right)
    {
        var stand = new GameObject(name, stands);
        stand.AddComponent(new MeshBatch { RefreshIntervalFrames = 2, RecolorKey = SpectatorPalette.Shirt, GroupColors = right ? SpectatorShirts : [.. SpectatorShirts.Reverse()] });
        var seats = new Transform[ArenaScenery.StandRows * ArenaScenery.SeatsPerRow];
        for (int row = 0; row < ArenaScenery.StandRows; row++)
            for (int i = 0; i < ArenaScenery.SeatsPerRow; i++)
            {
                var seat = new GameObject("Seat", stand.Transform).Transform;
                seat.LocalPosition = ArenaScenery.SeatPosition(right, row, i);
                seat.LocalEulerAngles = new Vector3(0, 180f, 0);
                seat.LocalScale = new Vector3(0.85f);
                seats[row * ArenaScenery.SeatsPerRow + i] = seat;
            }
        return seats;
    }
}
