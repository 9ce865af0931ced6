/*
 * Follows the single ring that marks an animal, from its first showing through moving, hiding and
 * losing its target. A typical test opens a scene, puts up the ModMenu root that the ring is
 * parented to, adds animals and calls FocusAnimal.Show. The ring is then read through the static
 * FocusAnimal.Ins. Exact positions come from replacing the static PresentationCamera.ToUIPosition
 * with a simple rule, which the scene's Dispose resets, so that hook has to be set after the scene
 * is made.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace Game.Tests.World.Presentation;

/// <summary>The ring that marks the followed animal.</summary>
public class FocusAnimalTests
{
    /// <summary>The root screen stack, as the shell puts it up.</summary>
    static ModMenu Menu()
    {
        var o = UIObject.Create("ModMenu");
        o.AddComponent<Canvas>();
        var menu = o.AddComponent<ModMenu>();
        // a screen already open: the ring must go under it
        UIObject.Create("MainBoard", o.Transform);
        return menu;
    }

    /// <summary>
    /// Inactive rings are searched too, so a hidden one still counts until it is destroyed. The
    /// IsAlive filter leaves out those already gone.
    /// </summary>
    static List<FocusAnimal> Rings(ModMenu menu) => menu.GetComponentsInChildren<FocusAnimal>(true).Where(r => r.IsAlive).ToList();

    // a known placement rule, so positions are exact
    static Vector3 ToUI(Vector3 p) => new(p.X * 10 + 100, p.Z * 10 + 200, 0);

    [Fact]
    public void The_ring_appears_under_the_screens_and_keeps_over_its_animal()
    {
        using var scene = new PresentationScene();
        PresentationCamera.ToUIPosition = ToUI;
        var menu = Menu();
        var cow = scene.Animal("cow", new Vector3(1, 0, 2), height: 3f);

        FocusAnimal.Show(cow);

        var ring = Assert.Single(Rings(menu));
        Assert.Same(ring, FocusAnimal.Ins);
        Assert.Same(menu.Transform, ring.Transform.Parent);
        // Siblings are drawn in order, so index 0 puts the ring beneath MainBoard, which was there
        // first.
        Assert.Equal(0, ring.Transform.GetSiblingIndex());
        // placed at once, not a frame late
        Assert.Equal(ToUI(cow.Transform.Position) + new Vector3(0, 3, 0), ring.Transform.Position);

        // The test rule maps this to (60, 270, 0), and the model height of 3 is added after the
        // mapping, giving (60, 273, 0). The rule ignores world Y, so the height could not come
        // through it.
        cow.Transform.Position = new Vector3(-4, 0, 7);
        scene.Step();
        Assert.Equal(ToUI(cow.Transform.Position) + new Vector3(0, 3, 0), ring.Transform.Position);
        Assert.All(ring.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget, "the ring would swallow taps"));
    }

    [Fact]
    public void A_second_animal_moves_the_one_ring_and_pops_it_again()
    {
        using var scene = new PresentationScene();
        PresentationCamera.ToUIPosition = ToUI;
        var menu = Menu();
        var cow = scene.Animal("cow", new Vector3(1, 0, 2));
        var pig = scene.Animal("pig", new Vector3(5, 0, 5), height: 1.5f);

        FocusAnimal.Show(cow);
        var ring = FocusAnimal.Ins!;
        // The pop starts small inside Show itself, so the scale is read before a frame is stepped.
        // After a second it has settled at 1.
        Assert.True(ring.Transform.LocalScale.X < 0.6f, "no pop on the first animal");
        scene.Run(1f);
        Assert.Equal(1f, ring.Transform.LocalScale.X, 3);

        FocusAnimal.Show(pig);
        // Show moves the existing ring instead of adding one, and its scale must fall back from 1
        // to restart the pop.
        Assert.Same(ring, Assert.Single(Rings(menu)));
        Assert.Same(pig, ring.Attached);
        Assert.True(ring.Transform.LocalScale.X < 0.6f, $"no pop on the second animal: scale {ring.Transform.LocalScale.X}");
        scene.Run(1f);
        Assert.Equal(1f, ring.Transform.LocalScale.X, 3);
        Assert.Equal(ToUI(pig.Transform.Position) + new Vector3(0, 1.5f, 0), ring.Transform.Position);
    }

    [Fact]
    public void Hide_removes_the_ring_and_a_later_show_makes_a_new_one()
    {
        using var scene = new PresentationScene();
        var menu = Menu();
        var cow = scene.Animal("cow", Vector3.Zero);
        FocusAnimal.Hide(); // nothing to hide: nothing happens
        FocusAnimal.Show(cow);
        var first = FocusAnimal.Ins!;

        Assert.Same(cow.Transform, FocusAnimal.Followed);
        // Hiding happens in two stages: the object is inactive and Followed is null at once, while
        // the ring itself is only destroyed by the next step.
        FocusAnimal.Hide();
        // gone from sight at once
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.Null(FocusAnimal.Followed);
        // shown again in the same frame: a fresh ring, not the one on its way out
        FocusAnimal.Show(cow);
        var second = FocusAnimal.Ins!;
        Assert.NotSame(first, second);
        scene.Step();
        Assert.False(first.IsAlive);
        Assert.Same(second, Assert.Single(Rings(menu)));

        FocusAnimal.Hide();
        scene.Step();
        Assert.Empty(Rings(menu));
        // Ins must read as null after removal, or a later Show would try to reuse a dead ring.
        Assert.Null(FocusAnimal.Ins);
        Assert.Empty(scene.Engine.Errors);
    }

    [Fact]
    public void A_removed_animal_leaves_the_ring_hidden_until_it_is_given_another()
    {
        using var scene = new PresentationScene();
        PresentationCamera.ToUIPosition = ToUI;
        var menu = Menu();
        var cow = scene.Animal("cow", new Vector3(1, 0, 1));
        var pig = scene.Animal("pig", new Vector3(2, 0, 2));
        FocusAnimal.Show(cow);
        var ring = FocusAnimal.Ins!;
        var image = ring.GetComponent<Image>()!;
        Assert.True(image.Enabled);

        // Destroying the animal must not take the ring along or raise an error. Only the image is
        // switched off, and the same ring lights up again at the next Show.
        SceneObject.Destroy(cow.SceneObject);
        scene.Step(2);
        Assert.False(image.Enabled);
        Assert.Empty(scene.Engine.Errors);

        FocusAnimal.Show(pig);
        Assert.True(image.Enabled);
        // Animals made without a height get 2, so the pig at (2, 0, 2) puts the ring at (120, 222,
        // 0).
        Assert.Equal(ToUI(pig.Transform.Position) + new Vector3(0, 2, 0), ring.Transform.Position);
    }

    [Fact]
    public void Shown_by_transform_the_ring_takes_the_figure_on_it_or_marks_the_feet()
    {
        using var scene = new PresentationScene();
        PresentationCamera.ToUIPosition = ToUI;
        Menu();
        var cow = scene.Animal("cow", new Vector3(1, 0, 2), height: 2.5f);
        // Given a bare transform, Show looks for a figure on it and uses that figure's height. The
        // rock below has none, so its ring sits at the mapped position with nothing added.
        FocusAnimal.Show(cow.Transform);
        Assert.Same(cow, FocusAnimal.Ins!.Attached);
        Assert.Equal(ToUI(cow.Transform.Position) + new Vector3(0, 2.5f, 0), FocusAnimal.Ins.Transform.Position);

        var rock = new SceneObject("rock");
        rock.Transform.Position = new Vector3(3, 0, 3);
        FocusAnimal.Show(rock.Transform);
        Assert.Equal(ToUI(rock.Transform.Position), FocusAnimal.Ins.Transform.Position);
        SceneObject.Destroy(rock);
        scene.Step(2);
        Assert.False(FocusAnimal.Ins.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Without_the_root_stack_the_ring_is_not_made_and_that_is_logged()
    {
        using var scene = new PresentationScene();
        // Menu is left out here, so there is no parent for the ring. Show must log that and return
        // without throwing.
        FocusAnimal.Show(scene.Animal("cow", Vector3.Zero));
        Assert.Null(FocusAnimal.Ins);
        Assert.Contains(scene.Engine.Errors, e => e.Contains("FocusAnimal"));
    }

    [Fact]
    public void With_the_real_camera_the_ring_sits_on_the_animal_on_screen()
    {
        using var scene = new PresentationScene();
        Menu();
        // ToUIPosition is not replaced in this test, so the real camera mapping is used. A height
        // of 0 removes the offset, and the ring must land on the projected feet.
        var cow = scene.Animal("cow", new Vector3(2, 0, 3), height: 0);
        FocusAnimal.Show(cow);
        var screen = scene.Camera.WorldToScreenPoint(cow.Transform.Position);
        var at = FocusAnimal.Ins!.Transform.Position;
        Assert.Equal(screen.X, at.X, 2);
        Assert.Equal(screen.Y, at.Y, 2);
    }
}
