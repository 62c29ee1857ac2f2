using Zonefall.Engine;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>The time trial of a practice course: started at the first switch, ended at the last, shown on the HUD while it runs.</summary>
public class CourseTimer : Behaviour
{
    /// <summary>Where the time shows; hidden until the first start.</summary>
    public Text? timeText;
    public string runningPrefix = "COURSE  ";
    public string finishedPrefix = "COURSE DONE  ";

    private bool _running;
    private float _startTime;
    private float _elapsed;
    private int _shownTenths = -1;
    // one text per tenth of a second, made when first shown and kept: a second run of the course allocates nothing
    private readonly List<string?> _texts = new();
    private const int CachedTenths = 36000;

    public bool IsRunning => _running;

    /// <summary>Seconds of game time since the start; the final time once ended.</summary>
    public float Elapsed => _running ? World.Time.Time - _startTime : _elapsed;

    /// <summary>Runs at creation: the time stays hidden until a course starts.</summary>
    protected override void Awake()
    {
        if (timeText != null) timeText!.GameObject.SetActive(false);
    }

    /// <summary>Starts the clock from zero and shows it.</summary>
    public void StartTimer()
    {
        _running = true;
        _startTime = World.Time.Time;
        _elapsed = 0f;
        _shownTenths = -1;
        if (timeText != null) timeText!.GameObject.SetActive(true);
        Show(0f);
    }

    /// <summary>Stops the clock and leaves the final time on show; ending a clock that never ran does nothing.</summary>
    public void EndTimer()
    {
        if (!_running) return;
        _elapsed = World.Time.Time - _startTime;
        _running = false;
        if (timeText != null) timeText!.Content = finishedPrefix + Format(_elapsed);
        Log.Info("Course finished in " + Format(_elapsed));
    }

    /// <summary>Runs every frame: the shown time follows the clock while it runs.</summary>
    protected override void Update()
    {
        if (_running) Show(World.Time.Time - _startTime);
    }

    private void Show(float seconds)
    {
        int tenths = (int)(seconds * 10f);
        if (tenths == _shownTenths || timeText == null) return;
        _shownTenths = tenths;
        timeText!.Content = RunningText(tenths);
    }

    private string RunningText(int tenths)
    {
        if (tenths < 0 || tenths >= CachedTenths) return runningPrefix + Format(tenths / 10f);
        while (_texts.Count <= tenths) _texts.Add(null);
        return _texts[tenths] ??= runningPrefix + Format(tenths / 10f);
    }

    /// <summary>Minutes, seconds and tenths: 1:05.3.</summary>
    public static string Format(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int tenths = (int)(seconds * 10f);
        int minutes = tenths / 600;
        int rest = tenths % 600;
        return minutes + ":" + (rest / 10).ToString("00") + "." + (rest % 10);
    }
}
