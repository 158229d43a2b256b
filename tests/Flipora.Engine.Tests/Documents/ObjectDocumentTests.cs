/*
 * Builds object trees from JSON text with ObjectDocument.Build and checks the result, then checks
 * the error for each kind of bad input. DocBumper has members of many types so that one document
 * can cover the conversions, and Table combines templates, overrides and references. Failures
 * arrive as a DocumentException whose file, field path and fault are compared separately.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Documents;

namespace Flipora.Engine.Tests.Documents;

public sealed class ObjectDocumentTests : IDisposable
{
    public ObjectDocumentTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    public enum Mode
    {
        Calm,
        Wild,
    }

    /// <summary>
    /// A value written as a nested JSON object inside a component. Its list of texts can be filled,
    /// but its list of objects is refused with a fault, because references are not allowed in a
    /// list inside a value.
    /// </summary>
    public struct DocLane
    {
        public string Name;
        public List<string>? Notes;
        public List<GameObject>? Targets;
    }

    public sealed class DocBumper : Behaviour
    {
        public DocLane Lane;
        public int _addScore = 10;
        public bool Lit;
        /// <summary>
        /// A property, where most members are fields: the document sets both by name in the same
        /// way.
        /// </summary>
        public float Strength { get; set; }
        public Mode Mode;
        public Vector2 Kick;
        public GameObject? Light;
        public DocBumper? Self;
        public List<Transform> Points = new();
    }

    // Two component types of one simple name, as two namespaces of a game might hold.
    public static class Left
    {
        public sealed class DocTwin : Behaviour
        {
        }
    }

    public static class Right
    {
        public sealed class DocTwin : Behaviour
        {
        }
    }

    /// <summary>
    /// Bumper1 names the template's component type again to override some of its values, and
    /// Bumper2 takes the template's component as it is. References starting "@." are read from the
    /// object that holds the component, and others from the root of the document. Bumper1 refers to
    /// Bumper2, which comes later in the list, so references can be resolved only after the objects
    /// exist.
    /// </summary>
    private const string Table = """
        {
          // comments are allowed
          "name": "Table",
          "templates": {
            "bumper": {
              "name": "Bumper",
              "components": [ { "type": "DocBumper", "_addScore": 100, "Strength": 2.5 } ],
              "children": [ { "name": "Light", "active": false } ]
            }
          },
          "children": [
            { "template": "bumper", "name": "Bumper1", "position": [10, 20],
              "components": [ { "type": "DocBumper", "_addScore": 250, "Mode": "Wild", "Kick": [1, 2],
                                "Light": "@./Light", "Self": "@.", "Points": ["@Bumper2", "@Bumper1/Light"],
                                "Lane": { "Name": "left", "Notes": ["slow", "wide"] } } ] },
            { "template": "bumper", "name": "Bumper2", "angle": 45, "scale": 2 }
          ]
        }
        """;

    [Fact]
    public void BuildsTheTreeWithTemplatesValuesAndReferences()
    {
        var table = ObjectDocument.Build(Table, "table.json");

        // The built tree is a pattern that is not live; Instantiate below makes the live copy.
        Assert.False(table.IsLive);
        var b1 = table.Transform.Find("Bumper1")!.GameObject.GetComponent<DocBumper>()!;
        var b2 = table.Transform.Find("Bumper2")!.GameObject.GetComponent<DocBumper>()!;
        // The override replaces 100 by 250 on Bumper1 alone. Strength is not mentioned there, so
        // it keeps the template's 2.5: the two entries are merged into one component, not added as
        // two.
        Assert.Equal(250, b1._addScore);
        Assert.Equal(100, b2._addScore);
        Assert.Equal(2.5f, b1.Strength);
        Assert.Equal(Mode.Wild, b1.Mode);
        Assert.Equal(new Vector2(1, 2), b1.Kick);
        Assert.Equal("left", b1.Lane.Name);
        Assert.Equal(["slow", "wide"], b1.Lane.Notes);
        Assert.Same(b1.Transform.Find("Light")!.GameObject, b1.Light);
        Assert.False(b1.Light!.ActiveSelf);
        Assert.Same(b1, b1.Self);
        // The order of the list is that of the document, and the entries are the transforms of the
        // objects the paths lead to.
        Assert.Equal([b2.Transform, b1.Transform.Find("Light")!], b1.Points);
        // Two numbers leave z at 0 for a position, and the single scale number sets x and y but
        // leaves z at 1.
        Assert.Equal(new Vector3(10, 20, 0), b1.Transform.LocalPosition);
        Assert.Equal(45, b2.Transform.LocalAngle);
        Assert.Equal(new Vector3(2, 2, 1), b2.Transform.LocalScale);

        var live = EngineObject.Instantiate(table);
        var liveB1 = live.Transform.Find("Bumper1")!.GameObject.GetComponent<DocBumper>()!;
        // The copy's reference must lead to the copy's own Light; if it were carried over
        // unchanged, it would point back into the pattern tree.
        Assert.Same(liveB1.Transform.Find("Light")!.GameObject, liveB1.Light);
    }

    /// <summary>
    /// Each case holds one fault, and the expected path is made of keys and indexes counted from
    /// zero, such as children[0].components[0].type. For a fault inside a nested value the path
    /// ends at the component's member, as in components[0].Lane, and the inner member and item
    /// number move into the fault text.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "children": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "children[0].components[0].type", "no component type \"Nope\"")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "_addScore": "many" } ] }""", "components[0]._addScore", "expected a whole number")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "Missing": 1 } ] }""", "components[0].Missing", "DocBumper has no settable member \"Missing\"")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "Light": "@Nowhere" } ] }""", "components[0].Light", "no object at \"@Nowhere\"")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "Mode": "Sleepy" } ] }""", "components[0].Mode", "expected one of Calm, Wild")]
    [InlineData("""{ "name": "T", "position": [1] }""", "position", "expected a list of 2 to 3 numbers")]
    [InlineData("""{ "name": "T", "colour": "red" }""", "colour", "unknown key")]
    [InlineData("""{ "children": [] }""", "name", "every node needs a name")]
    [InlineData("""{ "name": "T", "template": "ghost" }""", "template", "no template \"ghost\"")]
    [InlineData("""{ "name": "T", "rect": { "anchorMin": [0, 0], "offset": [1, 2] } }""", "rect.offset", "unknown key")]
    [InlineData("""{ "name": "T", "rect": { "size": "big" } }""", "rect.size", "expected a list of 2 numbers")]
    [InlineData("""{ "name": "T", "rect": [0, 0] }""", "rect", "expected an object")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "Lit": 1 } ] }""", "components[0].Lit", "expected true or false")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "Lit": "yes" } ] }""", "components[0].Lit", "expected true or false")]
    [InlineData("""{ "name": "T", "active": "no" }""", "active", "expected true or false")]
    [InlineData("""{ "name": "T", "angle": "45" }""", "angle", "expected a number")]
    [InlineData("""{ "name": "T", "components": { "type": "DocBumper" } }""", "components", "expected a list")]
    [InlineData("""{ "name": "T", "components": [ "DocBumper" ] }""", "components[0]", "expected a component")]
    [InlineData("""{ "name": "T", "children": { "name": "A" } }""", "children", "expected a list")]
    [InlineData("""{ "name": "T", "children": [ 3 ] }""", "children[0]", "expected a node")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "Lane": { "Targets": ["@."] } } ] }""", "components[0].Lane", "Targets: a list inside a value cannot refer to objects")]
    [InlineData("""{ "name": "T", "components": [ { "type": "DocBumper", "Lane": { "Notes": ["a", 2] } } ] }""", "components[0].Lane", "Notes: item 1: expected a text")]
    public void AFaultNamesTheFileTheFieldAndTheFault(string json, string field, string fault)
    {
        var e = Assert.Throws<DocumentException>(() => ObjectDocument.Build(json, "Levels/bad.json"));
        Assert.Equal("Levels/bad.json", e.File);
        Assert.Equal(field, e.Field);
        // Only the start is compared, so a message may go on after the expected words.
        Assert.StartsWith(fault, e.Fault);
    }

    [Fact]
    public void AnAmbiguousComponentNameSaysSoAndNamesTheCandidates()
    {
        // The two DocTwin classes differ only in the class that encloses them, so the simple name
        // fits both and the fault must list their full names for the reader to tell them apart.
        var e = Assert.Throws<DocumentException>(() =>
            ObjectDocument.Build("""{ "name": "T", "children": [ { "name": "A", "components": [ { "type": "DocTwin" } ] } ] }""", "Levels/bad.json"));

        Assert.Equal("children[0].components[0].type", e.Field);
        Assert.Equal(
            "ambiguous component type \"DocTwin\": Flipora.Engine.Tests.Documents.ObjectDocumentTests+Left+DocTwin, "
            + "Flipora.Engine.Tests.Documents.ObjectDocumentTests+Right+DocTwin",
            e.Fault);
    }

    [Fact]
    public void BrokenJsonNamesTheLine()
    {
        // The list opened on the third line is closed by a brace there, and the message counts
        // lines from one.
        var e = Assert.Throws<DocumentException>(() => ObjectDocument.Build("{\n \"name\": \"T\",\n \"children\": [ }", "x.json"));
        Assert.Contains("line 3", e.Message);
    }
}
