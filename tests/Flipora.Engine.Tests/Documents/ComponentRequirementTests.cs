/*
 * Checks the RequiresComponent rule on a class, on an object field and on a list, both for trees
 * built from JSON and for a resource built in code. ReqSwitch carries all three forms and ReqLamp
 * is what they ask for. A document fault gives the file, the path of the field and the fault
 * separately, while a resource fault puts the resource, the object and the member into one
 * message.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Documents;

namespace Flipora.Engine.Tests.Documents;

public sealed class ComponentRequirementTests : IDisposable
{
    public ComponentRequirementTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    public sealed class ReqLamp : Behaviour
    {
    }

    /// <summary>Needs a lamp beside it, on the object it targets and on every object of its chain.</summary>
    [RequiresComponent(typeof(ReqLamp))]
    public sealed class ReqSwitch : Behaviour
    {
        /// <summary>
        /// Checked only when it is set; a target left empty breaks no rule.
        /// </summary>
        [RequiresComponent(typeof(ReqLamp))]
        public GameObject? Target;

        /// <summary>
        /// Every entry is checked by itself, and the index of the one that fails goes into the
        /// field path.
        /// </summary>
        [RequiresComponent(typeof(ReqLamp))]
        public List<Transform> Chain = new();
    }

    /// <summary>
    /// A constant, because attribute arguments must be known at compile time and the cases below
    /// splice it into their JSON.
    /// </summary>
    private const string Lamp = """{ "type": "ReqLamp" }""";

    /// <summary>
    /// Each case lacks one lamp. In the third, T and A have theirs and only A/B has none, so the
    /// fault is at Chain[1] and not at Chain[0]. The last shows that the path follows the nesting
    /// of children down to the component.
    /// </summary>
    [Theory]
    [InlineData($$"""{ "name": "T", "components": [ { "type": "ReqSwitch" } ] }""",
        "components[0]", "ReqSwitch needs a ReqLamp on its own object \"T\"")]
    [InlineData($$"""{ "name": "T", "components": [ {{Lamp}}, { "type": "ReqSwitch", "Target": "@A" } ], "children": [ { "name": "A" } ] }""",
        "components[1].Target", "ReqSwitch needs a ReqLamp on \"@A\"")]
    [InlineData($$"""
        { "name": "T", "components": [ {{Lamp}}, { "type": "ReqSwitch", "Chain": ["@A", "@A/B"] } ],
          "children": [ { "name": "A", "components": [ {{Lamp}} ], "children": [ { "name": "B" } ] } ] }
        """, "components[1].Chain[1]", "ReqSwitch needs a ReqLamp on \"@A/B\"")]
    [InlineData($$"""
        { "name": "T", "children": [ { "name": "Row", "children": [ { "name": "S", "components": [ { "type": "ReqSwitch" } ] } ] } ] }
        """, "children[0].children[0].components[0]", "ReqSwitch needs a ReqLamp on its own object \"S\"")]
    public void AMissingComponentIsNamedWithTheFileAndTheField(string json, string field, string fault)
    {
        var e = Assert.Throws<DocumentException>(() => ObjectDocument.Build(json, "Levels/wired.json"));

        Assert.Equal("Levels/wired.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Equal(fault, e.Fault);
    }

    [Fact]
    public void RequirementsAreCheckedOnceTheTreeIsWhole()
    {
        // The lamp comes after the switch, from a template, and the target is left empty: all of that is a sound document.
        const string json = """
            {
              "name": "T",
              "templates": { "lit": { "name": "Lit", "components": [ { "type": "ReqLamp" } ] } },
              "components": [ { "type": "ReqSwitch", "Chain": ["@A"] }, { "type": "ReqLamp" } ],
              "children": [ { "template": "lit", "name": "A" } ]
            }
            """;

        // The build must not throw: a check made while the components were being added would miss
        // the lamp that follows the switch, and one made before the children existed would miss A.
        var built = ObjectDocument.Build(json, "Levels/wired.json");

        Assert.Null(built.GetComponent<ReqSwitch>()!.Target);
    }

    [Fact]
    public void AnObjectResourceBuiltInCodeIsCheckedWhenFirstLoaded()
    {
        Resources.Register("Screens/Panel", () =>
        {
            var panel = new GameObject("Panel");
            var button = new GameObject("Button");
            button.Transform.SetParent(panel.Transform, false);
            // This lamp satisfies the rule on the panel's own object, which leaves the button as
            // the only fault.
            panel.AddComponent<ReqLamp>();
            panel.AddComponent<ReqSwitch>().Target = button;
            return panel;
        });

        var e = Assert.Throws<InvalidOperationException>(() => Resources.Load("Screens/Panel"));

        Assert.Equal("resource \"Screens/Panel\": object \"@\", ReqSwitch.Target: ReqSwitch needs a ReqLamp on \"@Button\"", e.Message);
    }
}
