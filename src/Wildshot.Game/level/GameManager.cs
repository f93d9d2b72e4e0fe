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
    public SceneObject? EscapingText;
    public SceneObject? JeepDriver;
    public RigidBody? JeepBody;
    public SceneObject? JeepControl;
    public SceneObject? FirstPersonController;
    public SceneObject? VehicleCamera;
    public SceneObject? PlayerCamera;
    public SceneObject[] Levels = [];
    public Transform? Player;
    public Transform? Jeep;
    public Transform? PlayerPositions;
    public Transform? VehiclePositions;
    public Transform? PlayerTransform;
    public Transform? JeepExitPoint;
    public SceneObject? EnterButton;
    public SceneObject? ExitButton;
    public string[] Objectives = [];
    public AudioSource? ZoomSound;
    public AudioClip? ZoomClip;
    public int[] KillTargets = [];
    public int[] Countdowns = [];

    public static GameManager? Instance;

    public AudioSource[] Sources = [];
    public AudioClip? ClickSound;
    public AudioClip? LevelEndClip;

    /// <summary>The level-wide alarm: while set, wild creatures attack and the others flee.</summary>
    public static bool IsPlayerDetected;

    /// <summary>True while the aim ray rests on a creature's scoring zone.</summary>
    public static bool IsEnemyDetected;

    public Label? TimeRewardText;
    public Label? TotalCashText;
    public Label? TotalRewardText;
    public Label? FailureRewardText;
    public Label? FailureCashText;
    public Label? LungShotText;
    public Label? HeartShotText;
    public Label? HeadShotText;
    public Label? BodyShotText;
    public Label? TotalHuntText;
    public Label? FailureHuntText;
    public Label? TargetsRemaining;
    public Label? ShotMessageText;
    public Image? ScopeOverlay;
    public bool IsNightVision;
    public SceneObject? EnemyObject;
    public bool IsGameComplete;
    public int Kills;
    public int TotalKills = 3;
    public int LungShot;
    public int HeartShot;
    public int HeadShot;
    public int BodyShot;
    private int levelNo;
    private int displayScore;
    private float gamePlayTime;
    private bool levelOver;
    private bool tallySoundStarted;
    public Camera[] PlayerCameras = [];
    public SceneObject? Sun;
    public Slider? ScopeSlider;
    public Color NormalAmbientColor = new(0.45f, 0.47f, 0.5f);
    public Color NightVisionAmbientColor = new(0.1f, 0.55f, 0.15f);
    public SceneObject[] Weapons = [];
    public AudioSource? TallySound;
    public SceneObject? TutorialText;

    /// <summary>Zero-based index of the level being played.</summary>
    public int LevelIndex => levelNo;

    /// <summary>Scaled seconds of play since set-up.</summary>
    public float PlayTime => gamePlayTime;

    /// <summary>The value the cash tally shows now.</summary>
    public int DisplayedScore => displayScore;

    protected override void OnEnable()
    {
        IsNightVision = false;
        Instance = this;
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
        PlaceAtChild(Jeep, VehiclePositions, levelNo);
        CallLater(nameof(JeepStop), JeepSettleSeconds);
    }

    protected override void OnStart()
    {
        AdService.HideBanner();
        Time.TimeScale = 1;
        IsPlayerDetected = false;
        ShotTally.Of(Engine).Reset();
        Sources = Object.GetComponents<AudioSource>().ToArray();
        if (SavedProgress.Music == 1 && Sources.Length > 0)
            Sources[0].Play();
        if (levelNo == 0)
            TutorialText?.SetActive(true);
        TotalKills = Entry(KillTargets, TotalKills);
        if (levelNo < Levels.Length)
            Levels[levelNo]?.SetActive(true);
        if (TimerController.Instance is { } timer)
        {
            timer.TimeLeft = Entry(Countdowns, (int)timer.TimeLeft);
            timer.IsRunning = true;
        }
        ShowTargets();
        ObjectivePanelController.Instance?.ShowObjectivePanel(Entry(Objectives, ""));
        JeepControl?.SetActive(false);
    }

    protected override void OnFrame()
    {
        gamePlayTime += Time.DeltaTime;
        if (IsGameComplete && !levelOver)
        {
            levelOver = true;
            GameComplete();
        }
        bool timeUp = TimerController.Instance is { } timer && timer.TimeLeft <= 0;
        if ((timeUp || PlayerHealthController.PlayerHealth <= 0) && !levelOver)
        {
            GameOver();
            levelOver = true;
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
        foreach (SceneObject weapon in Weapons)
            weapon?.SetActive(false);
        CallLater(nameof(GameComplete), GameCompleteDelay);
    }

    /// <summary>Shows the message that a creature is getting away; nothing hides it again.</summary>
    public void AnimalEscapingMessageShow() => EscapingText?.SetActive(true);

    /// <summary>Holds the jeep still once it has settled on the ground.</summary>
    public void JeepStop()
    {
        if (JeepBody is not null)
            JeepBody.IsKinematic = true;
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
