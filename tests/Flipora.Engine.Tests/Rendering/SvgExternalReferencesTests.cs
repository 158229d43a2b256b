using System.Xml;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.Tests.Rendering;

public sealed class SvgExternalReferencesTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"flipora-svg-{Guid.NewGuid():N}.svg");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Links_to_other_files_and_web_addresses_go_and_links_inside_the_document_stay()
    {
        File.WriteAllText(_file, """
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="10" height="10">
              <defs><linearGradient id="g"><stop offset="0" stop-color="red"/></linearGradient></defs>
              <image xlink:href="../../../etc/passwd.png" width="10" height="10"/>
              <image href="https://tracker.example/pixel.png" width="10" height="10"/>
              <image href="data:image/png;base64,iVBORw0KGgo=" width="1" height="1"/>
              <use xlink:href="#g"/>
              <rect fill="url(#g)" width="5" height="5"/>
              <rect fill="url(https://tracker.example/f.svg#x)" width="5" height="5"/>
              <style>@import url(https://tracker.example/a.css);</style>
            </svg>
            """);
        var removed = new List<string>();

        var text = SvgExternalReferences.Strip(_file, removed);

        Assert.DoesNotContain("passwd", text);
        Assert.DoesNotContain("tracker.example", text);
        Assert.Contains("data:image/png", text);
        Assert.Contains("\"#g\"", text);
        Assert.Contains("url(#g)", text);
        Assert.Equal(4, removed.Count);
    }

    [Fact]
    public void A_document_with_a_DTD_is_refused_rather_than_its_entities_resolved()
    {
        File.WriteAllText(_file, """<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY x SYSTEM "file:///etc/hostname">]><svg xmlns="http://www.w3.org/2000/svg">&x;</svg>""");

        Assert.Throws<XmlException>(() => SvgExternalReferences.Strip(_file, []));
    }
}
