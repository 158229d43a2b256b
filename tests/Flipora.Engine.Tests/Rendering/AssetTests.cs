/*
 * Checks how SVG files become sprites: size and pivot from the header, names from paths, and the
 * refusal of broken files. The tests write small files into a temporary folder that the
 * constructor creates and Dispose deletes, so none sees another's files. A broken file either
 * throws or, when the loader is given a callback, is reported and left out. A last test, which
 * needs no files, covers materials and their copies.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.Tests.Rendering;

public sealed class AssetTests : IDisposable
{
    /// <summary>
    /// The process id keeps test runs going on at the same time apart. Within one run xUnit takes
    /// the tests of a class in turn, so they can reuse the name.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"sheet-{Environment.ProcessId}");

    public AssetTests() => Directory.CreateDirectory(Path.Combine(_folder, "ui"));

    public void Dispose()
    {
        Directory.Delete(_folder, true);
        Runtime.Reset();
    }

    /// <summary>
    /// The name may hold a folder, as in "ui/button", but that folder must already exist; the
    /// constructor makes only "ui".
    /// </summary>
    private string Svg(string name, string attributes)
    {
        var path = Path.Combine(_folder, name + ".svg");
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}><rect width=\"1\" height=\"1\"/></svg>");
        return path;
    }

    /// <summary>
    /// The pivot is where the origin falls within the viewBox, as a fraction with y counted from
    /// the bottom: -9 of 10 is 0.9 from the top, so 0.1. A viewBox starting at 0 0 gives the centre
    /// instead. Width and height win over the viewBox size, which serves when they are missing.
    /// </summary>
    [Theory]
    [InlineData("width=\"80\" height=\"40\" viewBox=\"-40 -20 80 40\"", 80, 40, 0.5f, 0.5f)]
    [InlineData("width=\"96\" height=\"28\" viewBox=\"-14 -14 96 28\"", 96, 28, 14 / 96f, 0.5f)]
    [InlineData("width=\"220\" height=\"76\" viewBox=\"0 0 220 76\"", 220, 76, 0.5f, 0.5f)]
    [InlineData("viewBox=\"0 0 30 10\"", 30, 10, 0.5f, 0.5f)]
    [InlineData("width=\"20px\" height=\"10px\" viewBox=\"-5 -9 10 10\"", 20, 10, 0.5f, 0.1f)]
    public void SizesComeFromTheSvgAndTheOriginIsThePivot(string attributes, float w, float h, float px, float py)
    {
        var header = SvgHeader.Read(Svg("s", attributes));
        Assert.Equal(new Vector2(w, h), header.Size);
        Assert.Equal(px, header.Pivot.X, 4);
        Assert.Equal(py, header.Pivot.Y, 4);
    }

    /// <summary>
    /// One case breaks off only after a complete root tag with a good size, so reading the header
    /// alone is not enough to accept a file. Another is refused for its document type and entity.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect/></svg>", "positive width")]
    [InlineData("<svg viewBox=\"0 0 ten 10\"/>", "viewBox")]
    [InlineData("<html/>", "root element")]
    [InlineData("<svg width=\"10\"", "well-formed")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g><rect width=\"1\"", "well-formed")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY x \"y\">]><svg width=\"10\" height=\"10\">&x;</svg>", "well-formed")]
    [InlineData("\u00b5n\u001aYJ\u00c0@\u00d6\u0095Y\u001aE", "well-formed")]
    public void ABrokenSpriteNamesItsFile(string content, string fault)
    {
        var path = Path.Combine(_folder, "broken.svg");
        // Latin-1 writes each of these characters as one byte, so the unreadable case reaches the
        // disk byte for byte.
        File.WriteAllText(path, content, System.Text.Encoding.Latin1);
        var e = Assert.Throws<InvalidDataException>(() => SpriteSheet.LoadFolder(_folder));
        Assert.Contains(path, e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void ABrokenSpriteToldToTheLoaderIsLeftOutAndTheRestLoad()
    {
        Svg("ball", "width=\"28\" height=\"28\"");
        File.WriteAllBytes(Path.Combine(_folder, "ui", "button.svg"), [0xb5, 0x6e, 0x1a, 0x59, 0x4a, 0xc0, 0x40, 0xd6]);
        var told = new List<string>();

        // With the callback the loader doesn't throw; the good sprite must still load beside the
        // broken one.
        var sheet = SpriteSheet.LoadFolder(_folder, "test", told.Add);

        Assert.Equal(new[] { "ball" }, sheet.Sprites.Select(s => s.Name));
        var fault = Assert.Single(told);
        Assert.Contains(Path.Combine(_folder, "ui", "button.svg"), fault);
        Assert.EndsWith("; the picture is left out", fault);
    }

    [Fact]
    public void ASheetNamesSpritesByTheirPathAndRegistersThemAsResources()
    {
        Svg("ball", "width=\"28\" height=\"28\" viewBox=\"-14 -14 28 28\"");
        Svg("ui/button", "width=\"220\" height=\"76\" viewBox=\"0 0 220 76\"");
        var sheet = SpriteSheet.LoadFolder(_folder, "test");
        // Names are relative to the folder, without extension and with a forward slash on every
        // platform.
        Assert.Equal(new[] { "ball", "ui/button" }, sheet.Sprites.Select(s => s.Name));
        Assert.Equal(new Vector2(220, 76), sheet["ui/button"].Size);
        // The origin is in the middle of the 28 by 28 picture, so the bounds start at -14.
        Assert.Equal(new Rect(-14, -14, 28, 28), sheet["ball"].LocalBounds);
        var missing = Assert.Throws<KeyNotFoundException>(() => sheet["nope"]);
        Assert.Contains("nope", missing.Message);
        sheet.RegisterResources();
        Assert.Same(sheet["ball"], Resources.Load<Sprite>("Sprites/ball"));
    }

    [Fact]
    public void MaterialsKeepNamedPropertiesAndCopiesAreIndependent()
    {
        var shader = new Shader("fx", "void main() {}") { BlendSourceProperty = "MySrcMode", BlendDestinationProperty = "MyDstMode" };
        var material = new Material(shader);
        material.SetFloat("_Light", 0.5f);
        material.SetColor("_ColorShiny", Color.Red);
        material.SetInt("MySrcMode", (int)BlendFactor.SrcAlpha);
        material.SetFloat("_Light", 0.75f);
        var copy = new Material(material);
        copy.SetFloat("_Light", 1f);
        copy.EnableKeyword("MASK_ADV");

        // Setting _Light a second time replaces its value, so three names count as three
        // properties and not four.
        Assert.Equal(3, material.PropertyCount);
        Assert.Equal(0.75f, material.GetFloat("_Light"));
        Assert.Equal(1f, copy.GetFloat("_Light"));
        Assert.Equal(Color.Red, copy.GetColor("_ColorShiny"));
        // The blend factor is stored as its plain number, 5 for SrcAlpha, and came along with the
        // copy.
        Assert.Equal(5, copy.GetInt("MySrcMode"));
        Assert.False(material.IsKeywordEnabled("MASK_ADV"));
        // Reading a float that was never set gives 0 and doesn't throw.
        Assert.Equal(0f, material.GetFloat("_Missing"));
    }
}
