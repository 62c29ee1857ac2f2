namespace Zonefall.Game.Player;

/// <summary>Plays a footstep when the watched foot comes down, judged from the foot bones' height above the object's origin.</summary>
public class Footsteps : Behaviour
{
    /// <summary>Which foot is watched next.</summary>
    public enum Foot { LEFT = 0, RIGHT = 1 }

    public AudioClip[] stepClips = [];
    internal Animator? anim;
    internal int index;
    internal Transform? lFoot, rFoot;
    internal float dist;
    internal int groundedBool, crouchFloat;
    internal bool grounded;
    internal Foot step = Foot.LEFT;
    internal float oldDist, maxDist;
    public float vol = 0.5f;

    private bool _warned;

    /// <summary>Runs when the component is created: finds the animator on its object, the foot bones and the parameter ids.</summary>
    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        lFoot = anim?.GetBoneTransform(HumanBodyBones.LeftFoot);
        rFoot = anim?.GetBoneTransform(HumanBodyBones.RightFoot);
        groundedBool = Animator.StringToHash("Grounded");
        crouchFloat = Animator.StringToHash("Crouch");
    }

    /// <summary>Runs before the first frame: says once what is missing.</summary>
    protected override void Start()
    {
        if (anim is null) Log.Warning($"Footsteps on {GameObject.Path} has no animator on its object and stays silent");
        else if (lFoot is null || rFoot is null) Log.Warning($"Footsteps on {GameObject.Path} found no foot bones and stays silent");
        if (stepClips.Length < 3) Log.Warning($"Footsteps on {GameObject.Path} has {stepClips.Length} clips; three or more keep steps from repeating");
    }

    /// <summary>Runs each frame before animation: a landing sounds once; while moving fast enough the watched foot sounds as it comes down.</summary>
    protected override void Update()
    {
        if (anim is null || lFoot is null || rFoot is null) return;
        bool nowGrounded = anim.GetBool(groundedBool);
        if (!grounded && nowGrounded) PlayFootStep();
        grounded = nowGrounded;
        float threshold = anim.GetBool(crouchFloat) ? 0.11f : 0.15f;
        if (!grounded || anim.Velocity.Length() <= 1.6f) return;

        oldDist = maxDist;
        var foot = step == Foot.LEFT ? lFoot : rFoot;
        dist = foot.Position.Y - Transform.Position.Y;
        maxDist = MathF.Max(maxDist, dist);
        if (dist <= threshold)
        {
            PlayFootStep();
            step = step == Foot.LEFT ? Foot.RIGHT : Foot.LEFT;
        }
    }

    /// <summary>Sounds a footstep unless the foot rose this frame: a clip other than the last of the list and other than the one before.</summary>
    internal void PlayFootStep()
    {
        if (oldDist < maxDist) return;
        oldDist = maxDist = 0f;
        int n = stepClips.Length;
        if (n == 0) return;
        // the last clip is kept out of the draw; with fewer than three there is nothing to keep out
        int drawable = n >= 3 ? n - 1 : n;
        int drawn = 0;
        if (drawable > 1)
        {
            do drawn = Rng.RangeInclusive(0, drawable - 1);
            while (drawn == index);
        }
        index = drawn;
        AudioSource.PlayClipAtPoint(stepClips[index], Transform.Position, vol);
        if (!_warned && stepClips[index] is null) { _warned = true; Log.Warning($"Footsteps on {GameObject.Path} has an empty clip slot"); }
    }
}
