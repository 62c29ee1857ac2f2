using Zonefall.Game.Bots;
using Zonefall.Game.Level;
using Zonefall.Game.Player;
using Zonefall.Game.Profile;
using ZoneModel = Zonefall.Game.Zones.Zone;

namespace Zonefall.Game.Autoplay;

/// <summary>A scripted player: plays the match through the same virtual buttons, axes and pointer a person uses.</summary>
/// <remarks>
/// It walks toward the nearest bot it can reach without the zone wearing it down, else toward the safe circle, aims at the nearest bot in sight and fires, takes guns,
/// ammunition and aid kits from the pick-up list, and heals when low. Its skill is a handful of tuning values (reaction,
/// aim speed, aim wobble); everything it does reaches the game as input for the next frame, never as a direct call.
/// </remarks>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Seconds from first seeing a bot to the first shot at it.</summary>
    public float ReactionTime = 0.35f;

    /// <summary>Share of the aim error the look input closes each frame (0..1).</summary>
    public float AimGain = 0.2f;

    /// <summary>Radius in metres of the point the aim wanders over on the target's body.</summary>
    public float AimWobble = 0.35f;

    /// <summary>The trigger is pulled while the aim lies within this many metres of the aimed point.</summary>
    public float FireTolerance = 0.45f;

    /// <summary>Bots further than this are not looked for.</summary>
    public float SightRange = 60f;

    /// <summary>The player holds ground against a bot in sight closer than this, and backs off inside <see cref="BackOffDistance"/>.</summary>
    public float HoldDistance = 22f;
    public float BackOffDistance = 7f;

    /// <summary>Health at or under which an aid kit is used.</summary>
    public float HealBelow = 55f;

    /// <summary>How much nearer a bot counts per metre it stands from the centre the zone closes on (0..1).</summary>
    public float RimPreference = 0.6f;

    /// <summary>Seconds of waiting in the last circle with no bot in reach before the player goes out for the nearest one anyway.</summary>
    public float AllInAfter = 30f;

    /// <summary>Supplies further than this are left lying.</summary>
    public float PickupRange = 30f;

    private const string Vertical = "Vertical", Horizontal = "Horizontal", LookX = "Mouse X", LookY = "Mouse Y";
    private const string Fire = "Fire1", Sprint = "Sprint", Jump = "Jump", Heal = "Aidkit", Reload = "R", Change = "Change", FreeCursor = "Free Cursor";
    private const int SightMask = ~((1 << 2) | (1 << 8) | (1 << 9));
    private const float ChestHeight = 1.25f, EyeHeight = 1.6f;

    // metres per second the player covers on a run through the town, corners and fights included
    private const float RunSpeed = 4f;

    private Transform? _player;
    private PlayerHealthManager? _health;
    private ShootBehaviour? _guns;
    private ThirdPersonOrbitCam? _orbit;
    private Animator? _anim;
    private SavePlayerData? _profile;
    private ZoneModel? _zone;
    private AIController[] _bots = [];
    private GroundPickup[] _supplies = [];
    private InteractiveWeapon[] _weapons = [];
    private readonly NavMeshPath _path = new();
    private bool _bound;
    private float _waited;

    private AIController? _target;
    private float _seenFor;
    private Vector3 _wobble, _wobbleGoal;
    private float _wobbleTimer;
    private Component? _wanted;
    private Vector3 _goal;
    private int _corner;
    private float _repath, _rethink, _stuckTimer, _sideStep, _strafeTimer, _strafe = 1f;
    private Vector3 _stuckFrom;
    private bool _triggerDown, _cursorHeld;
    private int _frame;

    /// <summary>Puts a scripted player on the scene's "Player", if there is one without it.</summary>
    public static void JoinPlayer(World world)
    {
        var player = world.Find("Player");
        if (player != null && player.GetComponent<AutoPlayer>() == null) player.AddComponent<AutoPlayer>();
    }

    /// <summary>Runs before the first frame: finds the player, its camera, the bots, the supplies and the zone.</summary>
    protected override void Start() => Bind();

    private void Bind()
    {
        var root = GameObject.Find("Player");
        if (root == null) return;
        _player = root.Transform;
        _health = root.GetComponentInChildren<PlayerHealthManager>();
        _guns = root.GetComponentInChildren<ShootBehaviour>();
        _anim = root.GetComponentInChildren<Animator>();
        _orbit = FindObjectOfType<ThirdPersonOrbitCam>();
        _profile = FindObjectOfType<SavePlayerData>();
        _zone = FindObjectOfType<ZoneModel>();
        _bots = FindObjectsOfType<AIController>();
        _supplies = FindObjectsOfType<GroundPickup>();
        _weapons = FindObjectsOfType<InteractiveWeapon>();
        _stuckFrom = _player.Position;
        _bound = _health != null && _orbit != null;
    }

    /// <summary>Runs each frame: looks, decides, and sets the input the next frame reads.</summary>
    protected override void Update()
    {
        if (!_bound) { Bind(); if (!_bound) return; }
        var input = World.Input.Scripted;
        var health = _health!;
        if (health.KILLED || health.Health < 0)
        {
            input.ReleaseAll();
            return;
        }
        _frame++;
        float dt = Time.DeltaTime;
        var self = _player!.Position;

        if (_frame % 6 == 0 || _target == null || _target.HEALTH < 0) PickTarget(self);
        if (_target != null) _seenFor += dt; else _seenFor = 0f;

        if ((_rethink -= dt) <= 0f) { _rethink = 0.5f; Rethink(self); }

        bool clicking = ClickWanted(input);
        Look(input, dt);
        Walk(input, self, dt);
        Shoot(input, clicking);
        Care(input);
    }

    /// <summary>One line on what the scripted player is doing, for traces.</summary>
    public string Describe()
    {
        var p = _player != null ? _player.Position : Vector3.Zero;
        var gun = _guns?.WeaponIn(_guns.activeWeapon);
        string target = _target == null ? "-" : $"{_target.GameObject.Name}@{Vector3.Distance(_target.Transform.Position, p):F0}";
        string wanted = _wanted == null ? "-" : $"{_wanted.GameObject.Name}@{Vector3.Distance(_wanted.Transform.Position, p):F0}";
        return $"at ({p.X:F0},{p.Y:F1},{p.Z:F0}) hp {_health?.Health:F0} kits {_health?.Aidkits} gun {(gun == null ? "-" : $"{gun.label} {gun.mag}+{gun.totalBullets}")} "
               + $"target {target} wants {wanted} goal ({_goal.X:F0},{_goal.Z:F0}) path {_corner}/{_path.CornerCount} shots {_guns?.ShotsFired}/{_guns?.ShotsHit}"
               + (_zone == null ? "" : $" zone {_zone.CurStep} r {_zone.CurrentSafeZone.Radius:F0} at ({_zone.CurrentSafeZone.Position.X:F0},{_zone.CurrentSafeZone.Position.Z:F0})");
    }

    // ---- what to shoot at ----

    private void PickTarget(Vector3 self)
    {
        AIController? best = null;
        float bestD = SightRange;
        var eye = self + new Vector3(0, EyeHeight, 0);
        for (int i = 0; i < _bots.Length; i++)
        {
            var bot = _bots[i];
            if (bot == null || bot.HEALTH < 0) continue;
            var chest = bot.Transform.Position + new Vector3(0, ChestHeight, 0);
            float d = Vector3.Distance(eye, chest);
            if (d >= bestD || !InSight(eye, chest, d)) continue;
            best = bot;
            bestD = d;
        }
        if (best != _target)
        {
            _target = best;
            _seenFor = 0f;
        }
    }

    private static bool InSight(Vector3 eye, Vector3 chest, float d)
    {
        if (d < 1e-3f) return true;
        if (!Physics.Raycast(eye, (chest - eye) / d, out var hit, d + 0.5f, SightMask, QueryTriggerInteraction.Ignore)) return false;
        if (hit.Collider == null) return false;
        return hit.Collider.CompareTag("Enemy") || (hit.Rigidbody is { } body && body.GameObject.CompareTag("Enemy"));
    }

    // ---- where to go ----

    private void Rethink(Vector3 self)
    {
        _wanted = NearestWantedSupply(self);
        Vector3 goal;
        var zone = _zone;
        bool circle = zone != null && float.IsFinite(zone.CurrentSafeZone.Radius);
        var quarry = NearestReachableBot(self);
        // nothing left within reach and the circle as small as it gets: waiting wins nothing, so go for the nearest anyway
        if (quarry == null && circle && zone!.CurStep >= zone.ZoneCircles.Count - 1) _waited += 0.5f; else _waited = 0f;
        if (quarry == null && _waited > AllInAfter) quarry = NearestBot(self);
        if (_wanted != null) goal = _wanted.Transform.Position;
        else if (quarry != null) goal = quarry.Transform.Position;
        else goal = circle ? zone!.CurrentSafeZone.Position : self;
        if (Vector3.DistanceSquared(goal, _goal) > 1f || (_repath -= 0.5f) <= 0f) Plan(self, goal);
    }

    /// <summary>The nearest live bot worth the walk: one outside the safe circle only while the zone's bite on the way there and back leaves health to fight.</summary>
    private AIController? NearestReachableBot(Vector3 self)
    {
        AIController? best = null;
        float bestD = float.PositiveInfinity;
        var zone = _zone;
        bool circle = zone != null && float.IsFinite(zone.CurrentSafeZone.Radius);
        float bite = circle ? zone!.CurStep + 1 : 0f;
        var health = _health!;
        // what the player can afford to lose out there, its aid kits included, keeping enough to fight
        float spare = health.Health + health.ExtraHelth + health.AidKitPower * health.Aidkits - 25f;
        int live = 0;
        for (int i = 0; i < _bots.Length; i++) if (_bots[i] != null && _bots[i].HEALTH >= 0) live++;
        for (int i = 0; i < _bots.Length; i++)
        {
            var bot = _bots[i];
            if (bot == null || bot.HEALTH < 0) continue;
            var at = bot.Transform.Position;
            if (circle)
            {
                float outside = Flat(at - zone!.CurrentSafeZone.Position) - zone.CurrentSafeZone.Radius + 3f;
                // there and back at a run and some fighting out there; the last bot ends the match, so only there
                float legs = live == 1 ? 1f : 2f;
                if (outside > 0f && (legs * outside / RunSpeed + 20f) * bite > spare) continue;
            }
            // the ones the closing circle will leave outside first come first: a bot far from where the zone is
            // heading counts as nearer than it is
            float d = Vector3.Distance(self, at);
            if (circle) d -= RimPreference * Flat(at - zone!.NextSafeZone.Position);
            if (d < bestD) { bestD = d; best = bot; }
        }
        return best;
    }

    private AIController? NearestBot(Vector3 self)
    {
        AIController? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < _bots.Length; i++)
        {
            var bot = _bots[i];
            if (bot == null || bot.HEALTH < 0) continue;
            float d = Vector3.DistanceSquared(self, bot.Transform.Position);
            if (d < bestD) { bestD = d; best = bot; }
        }
        return best;
    }

    private void Plan(Vector3 self, Vector3 goal)
    {
        _goal = goal;
        _repath = 2f;
        _corner = 0;
        if (!NavMesh.CalculatePath(self, goal, NavMesh.AllAreas, _path) || _path.CornerCount == 0) _path.ClearCorners();
        else _corner = _path.CornerCount > 1 ? 1 : 0;
    }

    private Component? NearestWantedSupply(Vector3 self)
    {
        Component? best = null;
        float bestD = PickupRange;
        for (int i = 0; i < _weapons.Length; i++)
        {
            var gun = _weapons[i];
            if (gun == null || !Wants(gun)) continue;
            float d = Vector3.Distance(self, gun.Transform.Position);
            if (d < bestD) { bestD = d; best = gun; }
        }
        for (int i = 0; i < _supplies.Length; i++)
        {
            var s = _supplies[i];
            if (s == null || !Wants(s)) continue;
            float d = Vector3.Distance(self, s.Transform.Position);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    private bool Wants(InteractiveWeapon gun)
    {
        var guns = _guns;
        // only a gun lying in the level: held guns (the player's) have a kinematic body
        if (guns == null || gun.rbody == null || gun.rbody.IsKinematic) return false;
        int slot = gun.type == WeaponType.LONG ? 2 : 1;
        var held = guns.WeaponIn(slot);
        if (held == null) return true;
        // a dry gun with nothing to load is worth swapping
        return held!.mag + held.totalBullets <= 0 && _health!.Reserve(held.bulletType) <= 0;
    }

    private bool Wants(GroundPickup supply)
    {
        var health = _health!;
        switch (supply)
        {
            case AidKit: return health.Aidkits < PlayerHealthManager.MaxAidkits;
            case PickableAmmo ammo:
                var guns = _guns;
                if (guns == null) return false;
                for (int slot = 1; slot <= 2; slot++)
                    if (guns.WeaponIn(slot) is { } g && g.bulletType == ammo.bulletType)
                        return health.Reserve(ammo.bulletType) < PlayerHealthManager.ReserveCap(ammo.bulletType) / 2;
                return false;
            default: return false;
        }
    }

    // ---- looking ----

    private void Look(ScriptedInput input, float dt)
    {
        var orbit = _orbit!;
        var cam = orbit.Transform;
        Vector3 lookAt;
        if (_target != null)
        {
            if ((_wobbleTimer -= dt) <= 0f)
            {
                _wobbleTimer = Rng.Range(0.3f, 0.8f);
                _wobbleGoal = Rng.InsideUnitSphere() * AimWobble;
            }
            _wobble = Vector3.Lerp(_wobble, _wobbleGoal, MathX.Clamp01(4f * dt));
            lookAt = _target.Transform.Position + new Vector3(0, ChestHeight, 0) + _wobble;
        }
        else
        {
            var ahead = SteerPoint(_player!.Position);
            var flat = new Vector3(ahead.X - cam.Position.X, 0, ahead.Z - cam.Position.Z);
            if (flat.LengthSquared() < 1e-4f) { input.SetAxis(LookX, 0f); input.SetAxis(LookY, 0f); return; }
            lookAt = cam.Position + Vector3.Normalize(flat) * 10f + new Vector3(0, -1f, 0);
        }
        var to = lookAt - cam.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        float pitch = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathX.Rad2Deg;
        float dh = MathX.DeltaAngle(orbit.angleH, yaw);
        float dv = pitch - orbit.angleV;
        bool aiming = _anim != null && _anim.GetBool(AimHash);
        float sx = Sensitivity(aiming, true), sy = Sensitivity(aiming, false);
        float gain = _target != null ? AimGain : 0.1f;
        // the look axes act as a stick: full input turns the aiming speed per sixtieth of a second
        float frames = MathF.Max(dt * ThirdPersonOrbitCam.RateFrameRate, 1e-3f);
        input.SetAxis(LookX, NonZero(MathX.Clamp(dh * gain / (orbit.horizontalAimingSpeed * sx * frames), -1f, 1f)));
        input.SetAxis(LookY, NonZero(MathX.Clamp(dv * gain / (orbit.verticalAimingSpeed * sy * frames), -1f, 1f)));
    }

    private static readonly int AimHash = Animator.StringToHash("Aim");

    // a scripted axis at exactly 0 hands the axis back to the bindings; a hair above keeps it ours
    private static float NonZero(float v) => v == 0f ? 1e-6f : v;

    private float Sensitivity(bool aiming, bool horizontal)
    {
        var p = _profile;
        float s = p == null ? 0.6f : aiming ? (horizontal ? p.AimSX : p.AimSY) : (horizontal ? p.CamSX : p.CamSY);
        return MathF.Max(s, 0.05f);
    }

    // ---- walking ----

    private Vector3 SteerPoint(Vector3 self)
    {
        while (_corner < _path.CornerCount - 1 && Flat(_path.GetCorner(_corner) - self) < 0.8f) _corner++;
        return _corner < _path.CornerCount ? _path.GetCorner(_corner) : _goal;
    }

    private void Walk(ScriptedInput input, Vector3 self, float dt)
    {
        Vector3 want = Vector3.Zero;
        bool run = false;
        if (_target != null && _wanted == null)
        {
            // in a fight: hold ground at a range, back off when pressed, and sidestep now and then
            var away = self - _target.Transform.Position;
            float d = Flat(away);
            var side = Vector3.Normalize(new Vector3(-away.Z, 0, away.X) + new Vector3(1e-4f, 0, 0));
            if ((_strafeTimer -= dt) <= 0f) { _strafeTimer = Rng.Range(0.8f, 2.2f); _strafe = Rng.Range(-1f, 1f); }
            if (d > HoldDistance) want = ToFlat(SteerPoint(self) - self);
            else if (d < BackOffDistance && d > 1e-3f) want = new Vector3(away.X, 0, away.Z) / d;
            want += side * (_strafe * 0.5f);
        }
        else
        {
            var to = SteerPoint(self) - self;
            if (Flat(to) > 0.5f || _wanted != null) { want = ToFlat(to); run = _target == null && Flat(_goal - self) > 15f; }
        }

        // pressed against something for a while: jump and step aside
        if ((_stuckTimer += dt) >= 1.5f)
        {
            bool moving = want.LengthSquared() > 0.04f;
            if (moving && Flat(self - _stuckFrom) < 0.6f)
            {
                input.TapButton(Jump);
                _sideStep = 0.8f;
                _repath = 0f;
            }
            _stuckTimer = 0f;
            _stuckFrom = self;
        }
        if (_sideStep > 0f)
        {
            _sideStep -= dt;
            want += new Vector3(want.Z, 0, -want.X) * (_frame / 90 % 2 == 0 ? 1f : -1f);
        }

        var cam = _orbit!.Transform;
        var f = ToFlat(cam.Forward);
        var r = new Vector3(f.Z, 0, -f.X);
        if (want.LengthSquared() > 1f) want = Vector3.Normalize(want);
        input.SetAxis(Vertical, NonZero(Vector3.Dot(want, f)));
        input.SetAxis(Horizontal, NonZero(Vector3.Dot(want, r)));
        if (run) input.PressButton(Sprint); else input.ReleaseButton(Sprint);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static Vector3 ToFlat(Vector3 v)
    {
        float l = Flat(v);
        return l < 1e-5f ? Vector3.Zero : new Vector3(v.X / l, 0, v.Z / l);
    }

    // ---- shooting ----

    private void Shoot(ScriptedInput input, bool clicking)
    {
        var guns = _guns;
        var gun = guns?.WeaponIn(guns.activeWeapon);
        bool fire = false;
        if (!clicking && _target != null && gun != null && gun.mag > 0 && _seenFor >= ReactionTime)
        {
            var cam = _orbit!.Transform;
            var aimed = _target.Transform.Position + new Vector3(0, ChestHeight, 0) + _wobble;
            var to = aimed - cam.Position;
            float along = Vector3.Dot(to, cam.Forward);
            float off = (to - cam.Forward * along).Length();
            fire = along > 0f && off <= FireTolerance;
        }
        if (fire && gun!.mode != WeaponMode.AUTO && _triggerDown) fire = false; // a single-shot gun needs the trigger let go
        if (fire) input.PressButton(Fire); else input.ReleaseButton(Fire);
        _triggerDown = fire;
    }

    // ---- supplies, healing, reloading ----

    private bool ClickWanted(ScriptedInput input)
    {
        if (_cursorHeld) { input.ReleaseButton(FreeCursor); _cursorHeld = false; }
        var wanted = _wanted;
        if (wanted == null) return false;
        GameObject? entry = wanted switch
        {
            GroundPickup s when s.Listed => s.ListButton,
            InteractiveWeapon g when g.Listed => g.ListButton,
            _ => null,
        };
        if (entry == null) return false;
        var button = entry.GetComponentInChildren<Button>();
        var rect = button?.GetComponent<RectTransform>();
        if (rect == null || rect.Rect.Width <= 0f) return false;
        var at = rect.Rect.Center;
        if (!rect.ClipRect.Contains(at)) return false;
        input.PressButton(FreeCursor);
        _cursorHeld = true;
        input.SetPointer(at);
        input.TapMouse(MouseButton.Left);
        return true;
    }

    private void Care(ScriptedInput input)
    {
        var health = _health!;
        bool calm = _target == null || Vector3.Distance(_target!.Transform.Position, _player!.Position) > 30f;
        if (health.Health <= HealBelow && health.Aidkits >= 1 && !health.addingMedkit && (calm || health.Health <= HealBelow * 0.5f) && _frame % 20 == 0)
            input.TapButton(Heal);

        var guns = _guns;
        if (guns == null) return;
        var gun = guns.WeaponIn(guns.activeWeapon);
        if (gun == null || (gun!.mag + gun.totalBullets <= 0 && _health!.Reserve(gun.bulletType) <= 0))
        {
            // nothing to shoot with in hand: take the other gun if it has anything
            for (int slot = 1; slot <= 2; slot++)
                if (slot != guns.activeWeapon && guns.WeaponIn(slot) is { } other && other.mag + other.totalBullets > 0 && _frame % 30 == 0)
                {
                    input.TapButton(Change);
                    break;
                }
        }
        else if (_target == null && gun.mag < gun.FullMag / 2 && gun.totalBullets > 0 && _frame % 60 == 0) input.TapButton(Reload);
    }
}
