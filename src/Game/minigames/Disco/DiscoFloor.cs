namespace Schoolyard.Game;

/// <summary>
/// The lit dance floor: its tiles (the mesh renderers under it, laid on a grid) flash on every beat and fade
/// before the next, and the colours run across the floor in a new pattern each bar: diagonals, rings, a checker.
/// </summary>
public sealed class DiscoFloor : Component
{
    /// <summary>The music's tempo; the floor flashes on its beats.</summary>
    public float Bpm = (float)MusicLoops.DiscoBpm;

    /// <summary>Distance between tile centres, to find each tile's place on the grid.</summary>
    public float Spacing = 1f;

    public Color[] Colors = [];

    /// <summary>Brightness just before a beat, as a share of the flash's.</summary>
    public float Dim = 0.35f;

    private readonly List<(MeshRenderer Tile, int X, int Z)> tiles = new();
    private float beats;

    [NotInScene] public float Beats => beats;

    public override void OnStart()
    {
        tiles.Clear();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.SceneObject == SceneObject) continue;
            var p = r.Transform.LocalPosition;
            tiles.Add((r, (int)MathF.Round(p.X / MathF.Max(0.01f, Spacing)), (int)MathF.Round(p.Z / MathF.Max(0.01f, Spacing))));
        }
        Paint();
    }

    public override void OnUpdate()
    {
        beats += GameTime.DeltaTime * Bpm / 60f;
        Paint();
    }

    private void Paint()
    {
        if (Colors.Length == 0) return;
        var beat = (int)MathF.Floor(beats);
        var flash = Dim + (1f - Dim) * MathF.Exp(-4f * (beats - beat));
        var pattern = beat / 4 % 3;
        foreach (var (tile, x, z) in tiles)
        {
            var step = pattern switch
            {
                0 => x + z,
                1 => Math.Max(Math.Abs(x), Math.Abs(z)),
                _ => (x + z) & 1,
            };
            var c = Colors[(((step + beat) % Colors.Length) + Colors.Length) % Colors.Length];
            tile.Color = new Color(c.R * flash, c.G * flash, c.B * flash, c.A);
        }
    }
}
