using System.Collections;
using Zonefall.Game.Player;

namespace Zonefall.Game.Zones;

/// <summary>Out-of-zone damage: while its object stands outside the safe circle the player loses CurStep + 1 health a second.</summary>
/// <remarks>Also keeps the scene's zone object alive across loads, so the ways out of a match can destroy it.</remarks>
public class SimpleHealth : Behaviour
{
    public float Health = 100;
    public Text? HealthText;
    public GameObject? zonePrefab;
    private bool _wait;
    public GameObject?[] temp = new GameObject?[1];
    public Zone? ZonePrefabsss;

    /// <summary>The component created last.</summary>
    public static SimpleHealth? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly WorldLocal<SimpleHealth?> s_instance = new();

    private readonly WaitForSeconds _tick = new(1f);

    /// <summary>True while a damage tick is under way.</summary>
    public bool IsTicking => _wait;

    /// <summary>Runs once before the first frame: takes charge of the zone object and finds the zone.</summary>
    protected override void Start()
    {
        Instance = this;
        _tickRoutine = new DamageTick(this);
        if (temp is null || temp.Length == 0) temp = new GameObject?[1];
        temp[0] = zonePrefab;
        if (zonePrefab != null)
        {
            zonePrefab.Tag = "zoneTT";
        }
        ZonePrefabsss = FindObjectOfType<Zone>();
        if (zonePrefab != null) DontDestroyOnLoad(zonePrefab!);
        else Log.Error($"SimpleHealth on {GameObject.Path}: zonePrefab is not set; the zone object will not be kept for the lobby to remove");
        if (ZonePrefabsss == null) Log.Error($"SimpleHealth on {GameObject.Path}: the scene holds no Zone; nothing is dealt outside it");
        // the shared accessor is looked up now rather than at the first damage tick in play
        else _ = Zone.Instance;
        if (HealthText != null) HealthText.OrNull()?.Content = "Health: <color=green>" + Health.ToString() + "</color>";
    }

    /// <summary>Runs every frame: starts a damage tick when the object stands outside the current circle.</summary>
    protected override void Update()
    {
        var zone = ZonePrefabsss;
        if (zone == null || _wait) return;
        var circle = zone.CurrentSafeZone;
        var p = Transform.Position;
        var probe = new Vector3(p.X, circle.Position.Y, p.Z);
        if (Vector3.Distance(probe, circle.Position) > circle.Radius) StartCoroutine(DoDamageCoroutine());
    }

    /// <summary>One damage tick: CurStep + 1 to the player, then a second of game time before the next.</summary>
    /// <remarks>The same routine object serves every tick (it starts over each time), so standing outside the circle
    /// allocates nothing a second.</remarks>
    public IEnumerator DoDamageCoroutine()
    {
        // a copy made by Instantiate gets a routine of its own
        if (_tickRoutine is null || !ReferenceEquals(_tickRoutine.Owner, this)) _tickRoutine = new DamageTick(this);
        _tickRoutine.Reset();
        return _tickRoutine;
    }

    private DamageTick? _tickRoutine;

    private void DealTick()
    {
        _wait = true;
        // the scene's zone answers when the shared accessor cannot, so a tick never stalls
        var zone = Zone.Instance ?? ZonePrefabsss;
        var player = PlayerHealthManager.Instance;
        if (zone != null && player != null) player.TakeDamageOne(zone.CurStep + 1);
    }

    // the tick's two steps: deal the damage and wait the second, then allow the next tick
    private sealed class DamageTick(SimpleHealth owner) : IEnumerator
    {
        public readonly SimpleHealth Owner = owner;
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Owner.DealTick();
                    Current = Owner._tick;
                    return true;
                case 1:
                    Owner._wait = false;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }
}
