using System.Collections;
using System.Runtime.CompilerServices;

namespace Zonefall.Game.Bots;

public partial class AIController
{
    private static readonly Vector3 JumpApex = new(0, 1.5f, 1.5f);
    private OffMeshLinkData _jumpLink;

    /// <summary>One movement step: sight, tracking, turning, pace, engaging or searching, retreat, the dance check and the destination.</summary>
    // every awake bot's step, every frame: compiled optimised at once, rather than unoptimised and then instrumented through
    // the first seconds of a fight
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BasicMovement()
    {
        SettleFirstRoam();
        var self = Transform;
        var eyes = head != null ? head! : self;
        var playerPos = tar!.Position;
        angleZ = eyes.InverseTransformPoint(playerPos).Z;
        dist = Vector3.Distance(self.Position, target);

        bool sees = false;
        var aimAt = (TarHead != null ? TarHead.Position : playerPos) - new Vector3(0, 0.3f, 0);
        var from = eyes.Position;
        var ray = aimAt - from;
        if (ray.LengthSquared() > 1e-8f && Physics.Raycast(from, Vector3.Normalize(ray), out var hit, 50f, SightMask)
            && hit.Collider != null && hit.Collider.CompareTag("Player"))
        {
            if (action)
            {
                count = 50;
                sees = true;
            }
            else if (angleZ > 0)
            {
                action = true;
                AudioSource.PlayClipAtPoint(OyeClip1, from, 100);
            }
        }

        bool hasAmmo = bullets + Mag > 0;
        if (count >= 2 && hasAmmo)
        {
            count--;
            target = playerPos;
        }

        Turn(self);

        if (!action) speed = dist <= 2 ? 0 : 0.2f;

        bool playerFires = BotAnim.InState(tarAnimator, 4, BotAnim.RifleShot);
        Ai!.IsStopped = false;
        if (hasAmmo && sees) Engage(playerFires);
        else if (hasAmmo) Search(playerPos, playerFires);
        // counted again: the shot just fired may have been the last, and the retreat starts in its frame
        if (bullets + Mag <= 0) Retreat(sees, playerFires);

        if (_playerHealth != null && _playerHealth.Health < 0) Dance();

        Ai.SetDestination(target);

        if (anim != null)
        {
            var a = anim!;
            float s = a.GetFloat(BotAnim.Speed);
            a.SetFloat(BotAnim.Speed, s + (speed - s) * 0.1f);
            a.SetFloat(BotAnim.V, Math.Clamp(speed, -1f, 1f));
            float hh = a.GetFloat(BotAnim.H);
            a.SetFloat(BotAnim.H, hh + (h - hh) * 0.4f);
        }
    }

    // faces the player's head while aiming, else the next corner of the path; only the yaw is kept
    private void Turn(Transform self)
    {
        Vector3 facing;
        if (anim != null && anim.GetBool(BotAnim.Aim) && TarHead != null) facing = TarHead.Position;
        else
        {
            var path = Ai!.Path;
            int n = Ai.HasPath ? path.CornerCount : 0;
            // no corners: nowhere to turn to, so keep the heading
            if (n == 0) return;
            // the path as it lies ahead of the agent: its second corner is the one the agent steers for now, not the
            // second corner of the path as planned, which the agent may long have walked past
            facing = n >= 2 ? Ai.SteeringTarget : path.GetCorner(0);
        }
        var to = facing - self.Position;
        if (to.LengthSquared() < 1e-8f) return;
        look = MathX.LookRotation(to, MathX.Up);
        var turned = Quaternion.Lerp(self.Rotation, look, 0.08f);
        self.Rotation = MathX.Euler(0, MathX.Yaw(turned), 0);
    }

    private void Engage(bool playerFires)
    {
        speed = dist <= 10 ? 0 : dist <= 14 ? 0.5f : 1;
        if (anim != null) anim.SetBool(BotAnim.Aim, dist <= 20);
        if (dist <= 5) speed = -1;
        KeepDistance();
        if (anim != null) anim.SetBool(BotAnim.Crouch, CanCrouch && playerFires);
        bool reloading = anim != null && anim.GetBool(BotAnim.Reload);
        if (dist <= shootDistance && bullets + Mag > 0 && !reloading)
        {
            if (sided)
            {
                StartStrafeWait();
                sided = false;
            }
            shoot();
        }
    }

    /// <summary>Metres per second a bot backs away from a player who comes too close.</summary>
    public const float BackAwaySpeed = 1.5f;

    // the pace of a fight moves the body too: the bot stands and shoots inside 10 units and steps back inside 5,
    // instead of letting its agent walk on into the player it is tracking
    private void KeepDistance()
    {
        var agent = Ai!;
        if (speed > 0f) return;
        agent.IsStopped = true;
        if (speed >= 0f || tar == null) return;
        var away = Transform.Position - tar.Position;
        away.Y = 0;
        if (away.LengthSquared() < 1e-6f) away = -Transform.Forward;
        agent.Move(Vector3.Normalize(away) * (BackAwaySpeed * Time.DeltaTime));
    }

    private void Search(Vector3 playerPos, bool playerFires)
    {
        if (action) speed = dist < 10 ? 1 : 2;
        if (anim != null)
        {
            var a = anim!;
            if (dist <= 2)
            {
                speed = 0;
                if (a.GetInteger(BotAnim.Look) == 0) a.SetInteger(BotAnim.Look, 1);
            }
            bool lookingAround = BotAnim.InState(a, 0, BotAnim.LookingAround);
            if (lookingAround) a.SetInteger(BotAnim.Look, 2);
            if (a.GetInteger(BotAnim.Look) == 2 && !lookingAround)
            {
                a.SetInteger(BotAnim.Look, 0);
                target = RandomLocationNearPlayer(30);
            }
        }
        else if (dist <= 2) speed = 0;
        if (Ai!.PathStatus == NavMeshPathStatus.Partial) target = RandomNavmeshLocation(action ? 20 : 10);
        if (anim != null) anim.SetBool(BotAnim.Aim, false);
        if (Vector3.Distance(playerPos, Transform.Position) <= HearingDistance && playerFires)
        {
            // heard the gunfire
            target = playerPos;
            action = true;
        }
        sideSpeed = 0;
    }

    private void Retreat(bool sees, bool playerFires)
    {
        if (anim != null) anim.SetBool(BotAnim.Aim, false);
        if (bullets == 0)
        {
            target = RandomNavmeshLocation(40);
            bullets = -1;
            var source = GetComponentInChildren<AudioSource>();
            if (source != null && source.Clip != null) source.Play();
        }
        if (sees && dist < 10) target = RandomNavmeshLocation(40);
        if (sees)
        {
            if (dist > 10) speed = 1.4f;
            else if (dist < 10) speed = 0;
        }
        else if (dist < 10) speed = 0;
        h = playerFires ? Rng.RangeInclusive(-1, 0) : 0;
    }

    // The strafe: after a random wait of game time, a new sideways value and the next strafe allowed. It counts down
    // in the frame step rather than as a timed sequence, so a fighting bot allocates nothing each time it strafes.
    private float _strafeWait = -1f;

    private void StartStrafeWait() => _strafeWait = Rng.Range(0.4f, 2f);

    private void StrafeCountdown()
    {
        if (_strafeWait < 0f) return;
        _strafeWait -= Time.DeltaTime;
        if (_strafeWait > 0f) return;
        _strafeWait = -1f;
        h = Rng.Range(-sideSpeed, sideSpeed);
        sided = true;
    }

    // the jump's line is formatted into a buffer the bot keeps, so a jump in a fight allocates nothing; "(x, y, z)" with
    // one decimal, in the player's number format like the rest of the log
    private char[] _jumpLine = new char[128];

    private void SayJump(in OffMeshLinkData link)
    {
        string what = link.LinkType == OffMeshLinkType.JumpAcross ? " jumps across a gap: " : " drops down: ";
        Vector3 a = link.StartPos, b = link.EndPos;
        int n;
        while (!_jumpLine.AsSpan().TryWrite($"{GameObject.Name}{what}({a.X:0.0}, {a.Y:0.0}, {a.Z:0.0}) to ({b.X:0.0}, {b.Y:0.0}, {b.Z:0.0})", out n))
            _jumpLine = new char[_jumpLine.Length * 2];
        Log.Info(_jumpLine.AsSpan(0, n));
    }

    /// <summary>Carries the bot over a drop-down or jump-across link in about 50 frames up and 50 down, then completes it.</summary>
    public void LinkJump()
    {
        var self = Transform;
        if (jumping == 0 && Ai != null && Ai.IsOnOffMeshLink)
        {
            var link = Ai.CurrentOffMeshLinkData;
            if (link.LinkType is OffMeshLinkType.DropDown or OffMeshLinkType.JumpAcross)
            {
                _jumpLink = link;
                jumping = 0.01f;
                if (anim != null) anim.SetBool(BotAnim.Jump, true);
                jumpDirection = link.StartPos + self.TransformDirection(JumpApex);
                // rare enough to say each time, and it shows in a run without a window that bots use the links
                SayJump(link);
            }
        }
        if (jumping > 0 && jumping1 == 0)
        {
            if ((_jumpLink.EndPos - self.Position).LengthSquared() > 1e-8f) self.LookAt(_jumpLink.EndPos);
            self.Position = Vector3.Lerp(_jumpLink.StartPos, jumpDirection, MathX.Clamp01(jumping));
            jumping += 0.02f;
            if (jumping > 1) jumping1 = 0.01f;
        }
        if (jumping1 > 0)
        {
            self.Position = Vector3.Lerp(jumpDirection, _jumpLink.EndPos, MathX.Clamp01(jumping1));
            jumping1 += jumping * 0.02f;
            if (jumping1 > 1)
            {
                if (anim != null) anim.SetBool(BotAnim.Jump, false);
                if (Ai != null) Ai.CompleteOffMeshLink();
                jumping = 0;
                jumping1 = 0;
            }
        }
    }

    /// <summary>The player is dead: the bot drops its weapon and dances until the scene ends.</summary>
    public void Dance()
    {
        if (anim != null)
        {
            anim.CrossFade("Dance", 0.1f);
            anim.SetInteger(BotAnim.Weapon, 0);
            anim.SetBool(BotAnim.Aim, false);
        }
        DropWeapon(true);
        if (AimIk != null) AimIk.Enabled = false;
        Enabled = false;
    }

    // the weapon leaves the hand where it is and falls as a body of its own
    private void DropWeapon(bool toss)
    {
        if (OwnWeapon == null) return;
        var weapon = OwnWeapon!;
        if (weapon.Transform.Parent == null && weapon.GetComponent<Rigidbody>() != null) return;
        weapon.Transform.SetParent(null, true);
        for (int i = 0; i < _weaponColliders.Length; i++) if (_weaponColliders[i] != null) _weaponColliders[i].Enabled = true;
        var body = weapon.GetComponent<Rigidbody>() ?? weapon.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        if (toss) body.AddForce(new Vector3(0, 20, 0), ForceMode.Force);
    }
}
