/*
 * Checks what SvgExternalReferences.Strip takes out of an SVG file and what it leaves in. A test
 * writes a document to a temporary file and passes its path to Strip with an empty list, then
 * looks for marker words in the returned text and counts the entries that were added to the list.
 * The DTD test differs, as there the call has to throw. xUnit builds a new instance of the class
 * for each test case, so the cases share no file, and Dispose deletes it afterwards.
 */
using System.Xml;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.Tests.Rendering;

public sealed class SvgExternalReferencesTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own file name, so runs going on side by side in the same
    /// temp folder can't overwrite each other's input.
    /// </summary>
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

    // An SVG whose picture links a file, and an SVG whose picture is that SVG, each as a base64 data address.
    private const string LinkingSvg = "PHN2ZyB4bWxucz0iaHR0cDovL3d3dy53My5vcmcvMjAwMC9zdmciPjxpbWFnZSBocmVmPSJmaWxlOi8vL2V0Yy9wYXNzd2QiIHdpZHRoPSIxIiBoZWlnaHQ9IjEiLz48L3N2Zz4=";
    private const string SvgOfLinkingSvg = "PHN2ZyB4bWxucz0iaHR0cDovL3d3dy53My5vcmcvMjAwMC9zdmciPjxpbWFnZSBocmVmPSJkYXRhOmltYWdlL3N2Zyt4bWw7YmFzZTY0LFBITjJaeUI0Yld4dWN6MGlhSFIwY0RvdkwzZDNkeTUzTXk1dmNtY3ZNakF3TUM5emRtY2lQanhwYldGblpTQm9jbVZtUFNKbWFXeGxPaTh2TDJWMFl5OXdZWE56ZDJRaUlIZHBaSFJvUFNJeElpQm9aV2xuYUhROUlqRWlMejQ4TDNOMlp6ND0iIHdpZHRoPSIxIiBoZWlnaHQ9IjEiLz48L3N2Zz4=";

    /// <summary>
    /// Each row puts one unwanted item into the document, and gone is a piece of text that only
    /// this item brings in. The png picture that has to stay doesn't match data:image/svg, because
    /// its address starts with data:image/png.
    /// </summary>
    [Theory]
    [InlineData("an SVG picture linking a file", $"""<image href="data:image/svg+xml;base64,{LinkingSvg}"/>""", "data:image/svg")]
    [InlineData("an SVG picture of an SVG picture linking a file", $"""<image xlink:href="data:image/svg+xml;base64,{SvgOfLinkingSvg}"/>""", "data:image/svg")]
    [InlineData("an SVG picture written out, in capitals, after spaces", """<image href="  DATA:Image/SVG+XML,%3Csvg xmlns='http://www.w3.org/2000/svg'%3E%3Cimage href='/etc/passwd'/%3E%3C/svg%3E"/>""", "passwd")]
    [InlineData("an HTML page", """<image href="data:text/html;base64,PGlmcmFtZSBzcmM9Ii9ldGMvcGFzc3dkIj4="/>""", "text/html")]
    [InlineData("data of no type", """<image href="data:,%3Csvg/%3E"/>""", "data:,")]
    [InlineData("an SVG picture inside a nested svg and group", $"""<svg><g><g><image href="data:image/svg+xml;base64,{LinkingSvg}"/></g></g></svg>""", "data:image/svg")]
    [InlineData("an SVG used as a filter's picture", $"""<filter id="f"><feImage href="data:image/svg+xml;base64,{LinkingSvg}"/></filter>""", "data:image/svg")]
    [InlineData("an SVG as a fill in a style attribute", $"""<rect style="fill: url('data:image/svg+xml;base64,{LinkingSvg}')"/>""", "data:image/svg")]
    [InlineData("a style sheet instruction before the root", "", "xml-stylesheet")]
    [InlineData("a style sheet instruction inside a group", """<g><?xml-stylesheet type="text/css" href="/etc/passwd"?><rect/></g>""", "xml-stylesheet")]
    [InlineData("another instruction", """<?render file="/etc/passwd"?>""", "/etc/passwd")]
    public void Data_addresses_that_carry_documents_and_processing_instructions_go_wherever_they_are_nested(string name, string content, string gone)
    {
        // The content goes inside the root element, so the row for an instruction before the root
        // leaves it empty and is recognised here by its name. Renaming the row without changing
        // this string would leave nothing to remove.
        var before = name == "a style sheet instruction before the root" ? """<?xml-stylesheet type="text/css" href="file:///etc/passwd"?>""" : "";
        // An XML declaration is valid only at the very start of a document. The raw string drops
        // the common indentation, so the declaration is the first text in the file.
        File.WriteAllText(_file, $"""
            <?xml version="1.0"?>{before}
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="10" height="10">
              {content}
              <image href="data:image/png;base64,iVBORw0KGgo=" width="1" height="1"/>
            </svg>
            """);
        var removed = new List<string>();

        var text = SvgExternalReferences.Strip(_file, removed);

        Assert.True(!text.Contains(gone, StringComparison.OrdinalIgnoreCase), $"{name} stayed: {text}");
        // A picture nested in another picture goes with the outer address, so even the doubly
        // wrapped row counts as one removal.
        Assert.Single(removed);
        Assert.Contains("data:image/png;base64,iVBORw0KGgo=", text);
    }
}
