using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Level;

/// <summary>
/// The clock for a player who cannot see it. City levels 1-15 keep their countdown hidden, so the level
/// says, in words and with a chime, when 30 and when 10 seconds are left; and the pause menu tells the
/// time left in every level.
/// </summary>
public sealed class TimeWarnings : Component
{
    /// <summary>Seconds left at which the warning comes, in the order they pass.</summary>
    public static readonly float[] Thresholds = { 30f, 10f };
    /// <summary>How long a warning stays up, seconds of real time.</summary>
    public const float ShowFor = 3f;

    public GameManager city;
    public GameManagerModrenMode modern;
    /// <summary>The countdown display: while it is on screen no warning is needed.</summary>
    public GameObject countdown;
    /// <summary>The warning's plate, shown only while a warning is up, and its line.</summary>
    public GameObject warningPanel;
    public Text warning;
    /// <summary>The pause menu's "TIME LEFT" line.</summary>
    public Text pauseTimeLeft;
    public AudioSource chime;

    /// <summary>How many warnings this level has given (for tests and the log).</summary>
    public int warningsGiven;

    float _last = float.MaxValue, _hideAt;
    int _pauseShown = -1;

    float Timer => city != null ? city.timer : modern != null ? modern.timer : 0f;
    bool Running => city != null ? !city.timeHandler && !city.CallOnce && !city.isLevelFailed
        : modern != null && !modern.CallOnce && !modern.isLevelFailed;

    protected override void Start()
    {
        Panel?.SetActive(false);
    }

    GameObject Panel => warningPanel ?? warning?.GameObject;

    protected override void Update()
    {
        float t = Timer;
        bool hidden = countdown == null || !countdown.ActiveSelf;
        if (Running && hidden && Time.TimeScale > 0f)
            foreach (var th in Thresholds)
                if (_last > th && t <= th) Warn(th);
        _last = t;

        if (Panel != null && Panel.ActiveSelf && (Time.RealTime >= _hideAt || !Running))
            Panel.SetActive(false);

        if (pauseTimeLeft != null && pauseTimeLeft.GameObject.ActiveInHierarchy)
        {
            int s = (int)MathF.Ceiling(MathF.Max(0f, t));
            if (s != _pauseShown)
            {
                _pauseShown = s;
                pauseTimeLeft.Content = string.Create(CultureInfo.InvariantCulture, $"TIME LEFT  {s / 60}:{s % 60:00}");
            }
        }
    }

    void Warn(float secondsLeft)
    {
        warningsGiven++;
        if (warning != null) warning.Content = string.Create(CultureInfo.InvariantCulture, $"{secondsLeft:0} SECONDS LEFT!");
        Panel?.SetActive(true);
        _hideAt = Time.RealTime + ShowFor;
        if (chime != null && chime.Clip != null) chime.Play();
    }
}
