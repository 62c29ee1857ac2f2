namespace Zonefall.Bench;

/// <summary>A synthetic town of about two thousand boxes for the navigation cases: streets, houses, crates, low walls, ramps.</summary>
/// <remarks>8 by 8 blocks on a 40 m grid (320 m across) with 10 m streets; each block holds four houses, crates (some
/// stacked or turned), low walls and now and then a ramp up to a roof.</remarks>
internal static class NavTown
{
    public const float Half = 160f;
    public const float Pitch = 40f;
    public const float Street = 10f;

    public static List<OrientedBox> Build(int seed = 5)
    {
        var rng = new Random(seed);
        var boxes = new List<OrientedBox>(2100);
        Add(boxes, new Vector3(0, -0.5f, 0), new Vector3(2 * Half + 20, 1, 2 * Half + 20), 0);
        float block = Pitch - Street;
        for (int bx = 0; bx < 8; bx++)
        for (int bz = 0; bz < 8; bz++)
        {
            var corner = new Vector3(-Half + bx * Pitch + Street / 2, 0, -Half + bz * Pitch + Street / 2);
            for (int k = 0; k < 4; k++)
            {
                // houses in the four quarters of the block, yards between them
                float w = Range(rng, 7f, 11f), d = Range(rng, 7f, 11f), h = Range(rng, 3f, 9f);
                var c = corner + new Vector3((k % 2) * block / 2 + block / 4, h / 2, (k / 2) * block / 2 + block / 4);
                Add(boxes, c, new Vector3(w, h, d), 0);
                if (rng.Next(6) == 0)
                {
                    // a ramp up the house's west side
                    float angle = 0.45f, len = h / MathF.Sin(angle);
                    var foot = c + new Vector3(-w / 2 - MathF.Cos(angle) * len / 2, -h / 2 + MathF.Sin(angle) * len / 2 - 0.1f, 0);
                    boxes.Add(new OrientedBox(foot, new Vector3(len / 2, 0.1f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle)));
                }
            }
            for (int k = 0; k < 16; k++)
            {
                float s = Range(rng, 0.8f, 1.6f);
                var at = corner + new Vector3(Range(rng, 0, block), s / 2, Range(rng, 0, block));
                float yaw = rng.Next(3) == 0 ? Range(rng, 0, 90) : 0;
                Add(boxes, at, new Vector3(s, s, s), yaw);
                if (rng.Next(4) == 0) Add(boxes, at + new Vector3(0, s, 0), new Vector3(s * 0.8f, s * 0.8f, s * 0.8f), yaw + 20);
            }
            for (int k = 0; k < 8; k++)
            {
                float len = Range(rng, 3f, 8f), h = Range(rng, 0.8f, 1.2f);
                var at = corner + new Vector3(Range(rng, 0, block), h / 2, Range(rng, 0, block));
                float yaw = rng.Next(2) == 0 ? 0 : rng.Next(2) == 0 ? 90 : Range(rng, 0, 180);
                Add(boxes, at, new Vector3(len, h, 0.3f), yaw);
            }
        }
        // crates left in the streets
        while (boxes.Count < 2000)
        {
            float s = Range(rng, 0.8f, 1.4f);
            float across = -Half + rng.Next(8) * Pitch + Range(rng, -Street / 2 + 1, Street / 2 - 1);
            float along = Range(rng, -Half, Half);
            var at = rng.Next(2) == 0 ? new Vector3(across, s / 2, along) : new Vector3(along, s / 2, across);
            Add(boxes, at, new Vector3(s, s, s), Range(rng, 0, 90));
        }
        return boxes;
    }

    private static void Add(List<OrientedBox> boxes, Vector3 center, Vector3 size, float yawDegrees) =>
        boxes.Add(new OrientedBox(center, size * 0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)));

    public static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);
}
