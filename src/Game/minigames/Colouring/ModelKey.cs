using System.Text;

namespace Schoolyard.Game;

/// <summary>
/// The model's colours in words, under it: each swatch's name with the parts the model has in that colour
/// ("Blue: top fin, bottom fin"). The swatches carry the same names, so the picture can be copied without
/// telling the colours apart. Written once, in two columns, when the colouring comes up.
/// </summary>
public sealed class ModelKey : Component
{
    public TextLabel Left = null!;
    public TextLabel Right = null!;

    /// <summary>The model's parts, each named by the same place in <see cref="PartNames"/>.</summary>
    public SpriteRenderer[] Parts = [];
    public string[] PartNames = [];

    /// <summary>The palette: each swatch's object is named for its colour.</summary>
    public SpriteRenderer[] Swatches = [];

    public override void OnStart()
    {
        var lines = Lines(Parts, PartNames, Swatches);
        var half = (lines.Count + 1) / 2;
        Left.Text = string.Join("\n", lines.Take(half));
        Right.Text = string.Join("\n", lines.Skip(half));
    }

    /// <summary>One line per swatch the model uses, in the palette's order; a part in no swatch's colour is left out and logged.</summary>
    public static List<string> Lines(SpriteRenderer[] parts, string[] names, SpriteRenderer[] swatches)
    {
        var lines = new List<string>();
        var named = Math.Min(parts.Length, names.Length);
        foreach (var swatch in swatches)
        {
            var line = new StringBuilder();
            for (var i = 0; i < named; i++)
            {
                if (!DrawingHandler.SameColor(parts[i].Color, swatch.Color)) continue;
                line.Append(line.Length == 0 ? $"{swatch.SceneObject.Name}: " : ", ").Append(names[i]);
            }
            if (line.Length > 0) lines.Add(line.ToString());
        }
        for (var i = 0; i < named; i++)
            if (!swatches.Any(s => DrawingHandler.SameColor(parts[i].Color, s.Color)))
                Log.Warning($"the model's {names[i]} is in no swatch's colour: the key leaves it out");
        return lines;
    }
}
