/*
 * Pins down how PotSprite turns its size, texture, colour and transparency into a quad with its
 * own mesh, renderer and material. Tests get a sprite from Make, set properties, run a frame and
 * then read the mesh or material, because the setters alone do not change those. Vertex order is
 * fixed as bottom-left, top-left, top-right, bottom-right, and the index, UV and position checks
 * depend on it.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using VeyPlugin;

namespace Game.Tests.Foundation.Scene;

public class PotSpriteTests
{
    /// <summary>
    /// Adds just the sprite component; the MeshRenderer that later tests read comes with it.
    /// </summary>
    static PotSprite Make() => new SceneObject("sprite").AddComponent<PotSprite>();

    /// <summary>
    /// Takes half the width and half the height in world units. The comparison is exact and in
    /// order, so a reordered quad fails too.
    /// </summary>
    static void Corners(PotSprite sprite, float a, float b)
    {
        Vector3[] expected = [new(-a, -b, 0), new(-a, b, 0), new(a, b, 0), new(a, -b, 0)];
        Assert.Equal(expected, sprite.Mesh!.Positions);
    }

    /// <summary>
    /// A size of 200 by 50 makes a quad of 2 by 0.5 units, so its corners lie at 1 and 0.25 from
    /// the centre. The last row keeps a zero height as a flat quad instead of raising it to a
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0.5f, 0.5f)]
    [InlineData(200, 50, 1f, 0.25f)]
    [InlineData(1, 0, 0.005f, 0f)]
    public void The_quad_spans_its_size_in_hundredths_of_a_world_unit(float w, float h, float a, float b)
    {
        using var e = new HeadlessEngine();
        var sprite = Make();
        sprite.Size = new Vector2(w, h);
        e.Step();
        Corners(sprite, a, b);
    }

    [Fact]
    public void The_quad_faces_minus_z_with_the_texture_upright_on_its_own_renderer()
    {
        using var e = new HeadlessEngine();
        var sprite = Make();
        var texture = TexturePainter.Stripes(8, 8, Color.White, Color.Black, 2);
        sprite.Texture = texture;
        e.Step();
        var mesh = sprite.Mesh!;
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Indices);
        // At the starting size of 100 by 100 the first edges are (0, 1, 0) and (1, 1, 0), whose
        // cross product has z = -1.
        var p = mesh.Positions;
        // front faces wind so that the cross product points out of the face: towards a camera looking along +z
        Assert.True(Vector3.Cross(p[1] - p[0], p[2] - p[0]).Z < 0);
        Assert.True(Vector3.Cross(p[3] - p[2], p[0] - p[2]).Z < 0);
        // the engine counts texture rows from the top: the bottom-left corner shows the bottom-left texel
        Assert.Equal([new(0, 1), new(0, 0), new(1, 0), new(1, 1)], mesh.UVs);
        var renderer = sprite.GetComponent<MeshRenderer>()!;
        Assert.Same(mesh, renderer.Mesh);
        Assert.Same(sprite.Material, renderer.Material);
        Assert.Same(texture, sprite.Material!.MainTexture);
    }

    [Fact]
    public void The_shader_follows_Transparent_at_the_next_late_step()
    {
        using var e = new HeadlessEngine();
        var sprite = Make();
        e.Step();
        Assert.Same(RenderShader.Unlit, sprite.Material!.Shader);
        Assert.False(sprite.Material.Translucent);

        sprite.Transparent = true;
        // The setter leaves the material alone; the shader changes in the frame that follows.
        Assert.Same(RenderShader.Unlit, sprite.Material.Shader);
        e.Step();
        Assert.Same(RenderShader.UnlitTransparent, sprite.Material.Shader);
        Assert.True(sprite.Material.Translucent);

        // a quad made transparent before it starts begins with the transparent shader
        var glass = Make();
        // Written to the field, past the property setter, so the sprite itself has to read it when
        // it starts.
        glass._transparent = true;
        e.Step();
        Assert.Same(RenderShader.UnlitTransparent, glass.Material!.Shader);
    }

    [Fact]
    public void Both_sprite_shader_names_are_known_to_the_engine()
    {
        // The lookup must give the shared shader instances, because the other tests compare
        // shaders by reference.
        Assert.Same(RenderShader.UnlitTransparent, RenderShader.Find(PotSprite.TransparentShader));
        Assert.Same(RenderShader.Unlit, RenderShader.Find(PotSprite.OpaqueShader));
    }

    [Fact]
    public void The_tint_colours_every_corner_also_when_written_directly()
    {
        using var e = new HeadlessEngine();
        var sprite = Make();
        var pink = new Color(1, 0.4f, 0.7f, 0.8f);
        sprite.Color = pink;
        e.Step();
        // The colour has to arrive in two places, the corner colours and the renderer's tint.
        Assert.All(sprite.Colors, c => Assert.Equal(pink, c));
        Assert.Equal(pink, sprite.GetComponent<MeshRenderer>()!.Tint);

        // the quad is rebuilt every frame, so a later direct write shows too
        var blue = new Color(0.2f, 0.3f, 1);
        sprite.Color = blue;
        e.Step();
        Assert.All(sprite.Colors, c => Assert.Equal(blue, c));
        Assert.Equal(blue, sprite.GetComponent<MeshRenderer>()!.Tint);
    }

    [Fact]
    public void Writing_the_current_size_texture_or_transparency_asks_for_no_rebuild()
    {
        using var e = new HeadlessEngine();
        var sprite = Make();
        var texture = TexturePainter.Stripes(4, 4, Color.White, Color.Black, 1);
        // No frame runs in this test, so NeedUpdate shows what the setters alone have done.
        Assert.False(sprite.NeedUpdate);
        // 100 by 100, no texture and opaque are the values a new sprite starts with, so these
        // three writes change nothing.
        sprite.Size = new Vector2(100, 100);
        sprite.Texture = null;
        sprite.Transparent = false;
        Assert.False(sprite.NeedUpdate);

        sprite.Texture = texture;
        Assert.True(sprite.NeedUpdate);
        // The first sprite's flag is already up and no frame clears it, so each further property
        // is tried on a new sprite. One unit more in height is enough.
        var other = Make();
        other.Size = new Vector2(100, 101);
        Assert.True(other.NeedUpdate);
        var third = Make();
        third.Transparent = true;
        Assert.True(third.NeedUpdate);
    }

    [Fact]
    public void An_unchanged_quad_is_not_sent_to_the_mesh_again()
    {
        using var e = new HeadlessEngine();
        var sprite = Make();
        e.Step();
        var version = sprite.Mesh!.Version;
        // Working out the quad each frame must not raise the mesh version while the result stays
        // the same.
        e.Step(3);
        Assert.Equal(version, sprite.Mesh.Version);
        sprite.Size = new Vector2(300, 100);
        e.Step();
        Assert.True(sprite.Mesh.Version > version);
        Corners(sprite, 1.5f, 0.5f);
    }
}
