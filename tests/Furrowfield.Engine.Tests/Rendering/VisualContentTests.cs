/*
 * Checks how text templates and content paths turn into engine objects. RegisterTemplateReaders
 * has to run before a template is instantiated, because it teaches the library to read a shape
 * name as a shared mesh and a number or pair as a range.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class VisualContentTests
{
    [Fact]
    public void TemplatesNameSharedShapesAndRanges()
    {
        VisualContent.RegisterTemplateReaders();
        // The template with the unknown shape is accepted here; its error comes when it is
        // instantiated.
        var lib = TemplateLibrary.FromTexts(new Dictionary<string, string>
        {
            ["Puff"] = """
            { "name": "Puff", "components": [
                { "type": "MeshFilter", "SharedMesh": "cube" },
                { "type": "ParticleSystem", "StartLifetime": [1, 2], "StartSpeed": 3, "PlayOnAwake": false } ] }
            """,
            ["Bad"] = """{ "name": "Bad", "components": [ { "type": "MeshFilter", "SharedMesh": "pyramid" } ] }""",
        });
        var scene = new Scene();
        var a = lib.Instantiate("Puff");
        var b = lib.Instantiate("Puff");
        Assert.Same(VisualContent.Primitive(PrimitiveType.Cube), a.GetComponent<MeshFilter>()!.SharedMesh);
        // Both objects use one mesh, so a change to SharedMesh would show on both.
        Assert.Same(a.GetComponent<MeshFilter>()!.SharedMesh, b.GetComponent<MeshFilter>()!.SharedMesh);
        var ps = a.GetComponent<ParticleSystem>()!;
        Assert.Equal((1f, 2f), (ps.StartLifetime.Min, ps.StartLifetime.Max));
        Assert.Equal(3f, ps.StartSpeed.Max);
        // The message must carry the bad name, so that the author of a template can find it.
        var e = Assert.Throws<TemplateException>(() => lib.Instantiate("Bad"));
        Assert.Contains("pyramid", e.Message);
    }

    [Fact]
    public void ControllersComeOnlyFromInsideTheContentFolder()
    {
        // A path that climbs out of the folder and one inside it that leads to no controller are
        // refused with the same exception type.
        Assert.Throws<FormatException>(() => VisualContent.Controller("../outside.json"));
        Assert.Throws<FormatException>(() => VisualContent.Controller("animators/none-such.json"));
    }
}
