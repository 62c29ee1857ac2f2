using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Level;

/// <summary>A floor switch of a practice course: stepping on it raises its wave of targets, boss last, then shows the next switch.</summary>
public class InteractiveSwitch : Behaviour
{
    /// <summary>Phase of a switch.</summary>
    public enum State
    {
        DISABLED = 0,
        MINIONS = 1,
        BOSS = 2,
        END = 3,
    }

    public List<PracticeTarget> targets = new();
    public bool startVisible;
    public InteractiveSwitch? nextStage;
    public bool levelEnd;
    public bool timeTrial;
    public AudioClip? activateSound;
    public GameObject? player;
    public PracticeTarget? boss;
    public int minionsDead;
    public State currentState;
    public CourseTimer? timer;

    private bool _warnedBoss;

    /// <summary>Runs once before the first frame, when the scene's objects all exist: finds the player and the timer, shows or hides itself.</summary>
    protected override void Start()
    {
        player = GameObject.FindWithTag("Player");
        ToggleState(false, startVisible);
        timer = GameObject.Find("Timer")?.GetComponent<CourseTimer>();
        if (timer is null) Log.Warning($"Switch \"{GameObject.Name}\": no object \"Timer\" with a course timer");
        currentState = levelEnd ? State.END : State.DISABLED;
    }

    /// <summary>Arms or disarms the wave and shows or hides the switch with its trigger.</summary>
    public void ToggleState(bool active, bool visible)
    {
        currentState = active ? State.MINIONS : State.DISABLED;
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = visible;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Enabled = visible;
    }

    /// <summary>Runs when a collider enters the trigger: the player's step ends the course or starts this switch's wave.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (player is null || other.GameObject != player) return;
        if (levelEnd)
        {
            timer?.EndTimer();
            ToggleState(false, false);
            RevealNext();
        }
        else
        {
            if (timeTrial && timer is not null && !timer.IsRunning) timer.StartTimer();
            ToggleState(true, false);
            for (int i = 0; i < targets.Count; i++)
            {
                var target = targets[i];
                if (target == null) continue;
                if (target.IsBoss)
                {
                    boss = target;
                    target.Kill();
                }
                else target.Revive();
            }
            if (boss is null && !_warnedBoss)
            {
                _warnedBoss = true;
                Log.Warning($"Switch \"{GameObject.Name}\" has no boss among its targets: its wave never ends");
            }
        }
        if (activateSound is not null) AudioSource.PlayClipAtPoint(activateSound, Transform.Position + Vector3.UnitY);
    }

    /// <summary>Runs every frame: counts the fallen minions, raises the boss when all are down, and finishes when the boss falls.</summary>
    protected override void Update()
    {
        switch (currentState)
        {
            case State.MINIONS:
                minionsDead = 0;
                for (int i = 0; i < targets.Count; i++)
                {
                    var target = targets[i];
                    if (target != null && !target.IsBoss && target.IsDead) minionsDead++;
                }
                if (minionsDead == targets.Count - 1 && boss is not null)
                {
                    boss.Revive();
                    currentState = State.BOSS;
                }
                break;
            case State.BOSS:
                if (boss is not null && boss.IsDead)
                {
                    ToggleState(false, false);
                    RevealNext();
                }
                break;
        }
    }

    private void RevealNext()
    {
        if (nextStage != null) nextStage.ToggleState(false, true);
    }
}
