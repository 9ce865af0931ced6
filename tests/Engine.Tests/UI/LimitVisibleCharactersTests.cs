/*
 * Checks that LimitVisibleCharacters cuts the mesh of the Text on its own object, by taking one
 * limit through its states in order and counting four vertices a character.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class LimitVisibleCharactersTests
{
    [Fact]
    public void The_limit_draws_only_the_first_characters_while_enabled_and_the_whole_text_again_when_off()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var text = Box(canvas.Transform, "label", 0, 0, 300, 100).SceneObject.AddComponent<Text>();
        text.Content = "<b>ab</b>cde";
        var limit = text.SceneObject.AddComponent<LimitVisibleCharacters>();
        Assert.Equal(5 * 4, text.GetMesh().VertexCount);   // the start value draws all

        limit.VisibleCharacterCount = 3;
        Assert.Equal(3 * 4, text.GetMesh().VertexCount);   // markup does not count
        // A negative count is stored as 0 and draws nothing; it does not mean "no limit".
        limit.VisibleCharacterCount = -4;
        Assert.Equal(0, limit.VisibleCharacterCount);
        Assert.Equal(0, text.GetMesh().VertexCount);

        limit.VisibleCharacterCount = 2;
        limit.Enabled = false;
        Assert.Equal(5 * 4, text.GetMesh().VertexCount);
        limit.Enabled = true;
        Assert.Equal(2 * 4, text.GetMesh().VertexCount);   // the count is kept while off

        // Destroyed at once, not at the end of a frame, because the mesh is read next without a
        // step.
        EngineObject.DestroyImmediate(limit);
        Assert.Equal(5 * 4, text.GetMesh().VertexCount);
    }
}
