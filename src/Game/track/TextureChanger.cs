using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A level artist's tool, not part of play: lists the distinct colours of a picture so that they can be
/// edited, then repaints every pixel near an old colour with its new one into a second picture.
/// Colours count as the same when green, blue and alpha together differ by less than
/// <see cref="ColorDifference"/>; red is not compared.
/// </summary>
public sealed class TextureChanger : Behaviour
{
    public List<Color> _currentColors = new();
    public Color[] _newColors = [];
    public Sprite? mainTexture;
    public Sprite? textureToChange;
    public float ColorDifference = 0.05f;

    public void GetColorsBTN() => GetColors();
    public void SetColorsBTN() => ChangeColors();

    /// <summary>The picture's distinct colours in pixel order, and a copy of them to edit.</summary>
    public void GetColors()
    {
        _currentColors = new List<Color>();
        if (mainTexture is null) { Log.Warning("TextureChanger has no picture to read"); _newColors = []; return; }
        var px = mainTexture.Pixels;
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            var c = Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
            if (!ColorContains(_currentColors, c, false)) _currentColors.Add(c);
        }
        _newColors = _currentColors.ToArray();
    }

    /// <summary>Repaints, pair by pair, every pixel of the picture matching an old colour, into <see cref="textureToChange"/>.</summary>
    public void ChangeColors()
    {
        if (mainTexture is null || textureToChange is null) { Log.Warning("TextureChanger needs a picture to read and one to write"); return; }
        var pairs = new List<(Color from, Color to)>();
        for (int i = 0; i < Math.Min(_currentColors.Count, _newColors.Length); i++)
        {
            Color a = _currentColors[i], b = _newColors[i];
            float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
            if (dr * dr + dg * dg + db * db + da * da >= 1e-10f) pairs.Add((a, b));
        }
        var px = (byte[])mainTexture.Pixels.Clone();
        foreach (var (from, to) in pairs)
        {
            var (r, g, b, a) = to.ToBytes();
            for (int i = 0; i + 3 < px.Length; i += 4)
            {
                if (!IsSame(Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]), from, false)) continue;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        }
        var dest = textureToChange.Pixels;
        if (dest.Length != px.Length) Log.Warning($"TextureChanger: '{textureToChange.Name}' is not the size of '{mainTexture.Name}'; the overlap is written");
        Array.Copy(px, dest, Math.Min(px.Length, dest.Length));
        textureToChange.Apply();
    }

    public bool IsSame(Color color1, Color color2, bool bol)
    {
        float a = MathF.Abs(color1.A - color2.A), b = MathF.Abs(color1.B - color2.B), g = MathF.Abs(color1.G - color2.G);
        if (bol) Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a: {a}  b: {b}  g: {g}"));
        return g + b + a < ColorDifference;
    }

    public bool ColorContains(List<Color> list, Color color, bool aa)
    {
        foreach (var entry in list)
            if (IsSame(entry, color, aa)) return true;
        return false;
    }
}
