using System.Globalization;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The level controller. One level scene holds all twenty levels; this component sets up the one
/// whose number is stored under "LevelNo", counts kills, and ends the level in success when the
/// target is reached or in failure when the countdown or the shared health runs out. Its per-level
/// tables are indexed by the zero-based level index. Level end and the in-level commands live in the
/// other parts of this class.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>Levels the game has; stored level numbers run from 1 to this.</summary>
    public const int LevelCount = 20;

    /// <summary>Scaled seconds between the last needed kill and the success panel.</summary>
    public const float GameCompleteDelay = 3f;

    /// <summary>Scaled seconds the jeep falls under physics before it is held still.</summary>
    public const float JeepSettleSeconds = 1f;

    /// <summary>Time scale of the slow motion after the last needed kill.</summary>
    public const float LastKillTimeScale = 0.5f;

    public SceneObject? GameCompletePanel;
    public SceneObject? GameOverPanel;
    public SceneObject? GamePausePanel;
    public SceneObject? RateNowPanel;
    public SceneObject? TimeUpPanel;
    public SceneObject? EscapingTextObj;
    public SceneObject? manAcive;
    public RigidBody? jeep;
    public SceneObject? JeepControl;
    public SceneObject? firstpersonController;
    public SceneObject? vehicleCam;
    public SceneObject? playercam;
    public SceneObject[] Levels = [];
    public Transform? Player;
    public Transform? JeepVeh;
    public Transform? PlayerPositions;
    public Transform? VehiclePos;
    public Transform? player_transforf;
    public Transform? jeep_pos;
    public SceneObject? enterBtn;
    public SceneObject? exitBtn;
    public string[] ObjText = [];
    public AudioSource? zoomsound;
    public AudioClip? zoomclip;
    public int[] TotalKillrsArray = [];
    public int[] GameTime = [];

    public static GameManager? instance;

    public AudioSource[] thisSources = [];
    public AudioClip? ClickSound;
    public AudioClip? LevelEndClip;

    /// <summary>The level-wide alarm: while set, wild creatures attack and the others flee.</summary>
    public static bool isPlayerDetected;

    /// <summary>True while the aim ray rests on a creature's scoring zone.</summary>
    public static bool isEnemyDetected;

    public Label? TimeRewardText;
    public Label? TotalCashText;
    public Label? TotalRewardText;
    public Label? TotalRewardTextF;
    public Label? TotalCashTextF;
    public Label? LungShotText;
    public Label? HeartShotText;
    public Label? HeadShotText;
    public Label? BodyShotText;
    public Label? totalHunt;
    public Label? totalHuntF;
    public Label? TargetsRemaining;
    public Label? GunShotTextMsj;
    public Image? AimZoom;
    public bool isNightVision;
    public bool counttrue;
    public SceneObject? EnemyObject;
    public bool isGameComplete;
    public int Kills;
    public int TotalKills = 3;
    public int LungShot;
    public int HeartShot;
    public int HeadShot;
    public int BodyShot;
    private int levelNo;
    private int displayScore;
    private float gamePlayTime;
    private bool IsEntered;
    public Camera[] PlayerCamera = [];
    public SceneObject? directionalLight;
    public Slider? scopeSlider;
    public Color NormalSB_Color = new(0.45f, 0.47f, 0.5f);
    public Color NightVisionSB_Color = new(0.1f, 0.55f, 0.15f);
    public SceneObject[] weapons = [];
    public AudioSource? counting;
    public SceneObject? demotxt;

    /// <summary>Zero-based index of the level being played.</summary>
    public int LevelIndex => levelNo;

    /// <summary>Scaled seconds of play since set-up.</summary>
    public float PlayTime => gamePlayTime;

    /// <summary>The value the cash tally shows now.</summary>
    public int DisplayedScore => displayScore;

    protected override void OnEnable()
    {
        isNightVision = false;
        instance = this;
        gamePlayTime = 0;

        int n = SavedProgress.LevelNo;
        if (n is < 1 or > LevelCount)
        {
            // Only a hand-edited save holds such a number; play the first level rather than guess.
            Engine.Log.Warning("level", $"Stored level number {n} is outside 1..{LevelCount}; setting up level 1.");
            n = 1;
        }
        levelNo = n - 1;

        PlaceAtChild(Player, PlayerPositions, levelNo);
        PlaceAtChild(JeepVeh, VehiclePos, levelNo);
        CallLater(nameof(JeepStop), JeepSettleSeconds);
    }

    protected override void OnStart()
    {
        AdService.HideBanner();
        Time.TimeScale = 1;
        isPlayerDetected = false;
        thisSources = Object.GetComponents<AudioSource>().ToArray();
        if (SavedProgress.Music == 1 && thisSources.Length > 0)
            thisSources[0].Play();
        if (levelNo == 0)
            demotxt?.SetActive(true);
        TotalKills = Entry(TotalKillrsArray, TotalKills);
        if (levelNo < Levels.Length)
            Levels[levelNo]?.SetActive(true);
        if (TimerController.instance is { } timer)
        {
            timer.time = Entry(GameTime, (int)timer.time);
            timer.isTime = true;
        }
        ShowTargets();
        ObjectivePanelController.instance?.ShowObjectivePanel(Entry(ObjText, ""));
        JeepControl?.SetActive(false);
    }

    protected override void OnFrame()
    {
        gamePlayTime += Time.DeltaTime;
        if (isGameComplete && !IsEntered)
        {
            IsEntered = true;
            GameComplete();
        }
        bool timeUp = TimerController.instance is { } timer && timer.time <= 0;
        if ((timeUp || PlayerHealthController.PlayerHealth <= 0) && !IsEntered)
        {
            GameOver();
            IsEntered = true;
        }
    }

    /// <summary>Counts one kill; the kill that reaches the target starts the slow-motion run-up to success.</summary>
    public void KillsIncrement()
    {
        Kills += 1;
        ShowTargets();
        if (Kills != TotalKills)
            return;
        Time.TimeScale = LastKillTimeScale;
        foreach (SceneObject weapon in weapons)
            weapon?.SetActive(false);
        CallLater(nameof(GameComplete), GameCompleteDelay);
    }

    /// <summary>Shows the message that a creature is getting away; nothing hides it again.</summary>
    public void AnimalEscapingMessageShow() => EscapingTextObj?.SetActive(true);

    /// <summary>Holds the jeep still once it has settled on the ground.</summary>
    public void JeepStop()
    {
        if (jeep is not null)
            jeep.IsKinematic = true;
    }

    private void ShowTargets()
    {
        if (TargetsRemaining is not null)
            TargetsRemaining.Content = Number(Kills) + " / " + Number(TotalKills);
    }

    private T Entry<T>(T[] table, T fallback) => levelNo < table.Length ? table[levelNo] : fallback;

    private static void PlaceAtChild(Transform? node, Transform? poses, int index)
    {
        if (node is null || poses is null || index >= poses.ChildCount)
            return;
        Transform pose = poses.GetChild(index);
        node.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
