/*
 * Runs TextureChanger on one-row pictures: it lists the distinct colours of a source picture, lets
 * the caller edit a parallel list of new colours, and repaints into a second picture. The colours
 * must be collected before they are replaced, because an index in _newColors refers to the same
 * index in _currentColors.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

public sealed class TextureChangerTests
{
    private static readonly Color Grass = Color.FromBytes(40, 200, 60), Sky = Color.FromBytes(90, 160, 250), Sand = Color.FromBytes(230, 200, 120);

    private static TextureChanger Changer(Sprite picture)
    {
        var changer = new SceneObject("Texture Changer").AddComponent<TextureChanger>();
        changer.mainTexture = picture;
        // The target has the size of the source, so every source pixel has a counterpart at the
        // same position.
        changer.textureToChange = Sprite.Create(picture.Width, picture.Height, "Changed");
        return changer;
    }

    [Fact]
    public void Colours_are_listed_once_in_pixel_order_and_red_alone_does_not_make_a_new_one()
    {
        using var host = new HeadlessHost();
        // The fourth pixel differs from grass only in red: the same colour to this tool.
        var picture = Sprite.FromPixels(5, 1, [Sky, Grass, Sky, Color.FromBytes(250, 200, 60), Sand]);
        var changer = Changer(picture);
        changer.GetColorsBTN();
        Assert.Equal(3, changer._currentColors.Count);
        Assert.True(changer.IsSame(changer._currentColors[0], Sky, false));
        Assert.True(changer.IsSame(changer._currentColors[1], Grass, false));
        Assert.True(changer.IsSame(changer._currentColors[2], Sand, false));
        // The new list starts as a copy in value of the old one, so colours left unedited map to
        // themselves.
        Assert.Equal(changer._currentColors, changer._newColors);
    }

    [Fact]
    public void Changed_colours_repaint_their_pixels_into_the_second_picture_and_the_rest_stays()
    {
        using var host = new HeadlessHost();
        var picture = Sprite.FromPixels(4, 1, [Grass, Sky, Grass, Sand]);
        var changer = Changer(picture);
        changer.GetColors();
        var violet = Color.FromBytes(150, 60, 220);
        changer._newColors[0] = violet;     // grass (the first colour met) → violet; sky and sand unchanged
        // Read before the repaint, as the only evidence that the picture was applied is a higher
        // version afterwards.
        var version = changer.textureToChange!.Version;
        changer.SetColorsBTN();
        var result = changer.textureToChange!;
        Assert.True(result.Version > version, "the changed picture was not applied");
        // Compared as bytes, so rounding between float and byte channels does not matter.
        Assert.Equal(violet.ToBytes(), result.GetPixel(0, 0).ToBytes());
        Assert.Equal(violet.ToBytes(), result.GetPixel(2, 0).ToBytes());
        Assert.Equal(Sky.ToBytes(), result.GetPixel(1, 0).ToBytes());
        Assert.Equal(Sand.ToBytes(), result.GetPixel(3, 0).ToBytes());
        // The source picture is left as it was.
        Assert.Equal(Grass.ToBytes(), picture.GetPixel(0, 0).ToBytes());
    }

    [Fact]
    public void A_logged_comparison_names_the_alpha_blue_and_green_differences_on_one_line()
    {
        using var host = new HeadlessHost();
        var changer = Changer(Sprite.FromPixels(1, 1, [Grass]));
        using var log = Log.Capture();
        // Alpha differs by 0.5, and blue and green by 0.25 each. Red differs by a full 1 but has
        // no place in the expected text.
        Assert.False(changer.IsSame(new Color(0f, 0.5f, 0.25f, 1f), new Color(1f, 0.25f, 0.5f, 0.5f), true));
        Assert.Contains(log.Messages, m => m.Contains("a: 0.5  b: 0.25  g: 0.25"));
    }
}
