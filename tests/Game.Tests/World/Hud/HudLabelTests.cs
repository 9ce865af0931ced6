using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace Game.Tests.World.Hud;

/// <summary>World labels beside the UI: their size in windows of any size, and where they must not be seen.</summary>
public class HudLabelTests
{
    static readonly Vector3 Above = new(0, UIHUD.name_text_offsetY, 0);

    static void Resize(HudWorld w, int width, int height)
    {
        var screen = w.Game.Runtime.Headless!;
        screen.Width = width;
        screen.Height = height;
        w.Step();
    }

    static Rect Box(SceneObject o) => ((RectTransform)o.Transform).WorldRect;

    // The layout is portrait 540 x 960; a window is fitted by the smaller of its two scales, as the screens are.
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(270, 480, 0.5f)]
    [InlineData(1920, 1080, 1.125f)]
    public void Name_labels_and_the_floating_gain_scale_with_the_window_like_the_screens(int width, int height, float scale)
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(3, "Momo", new Vector3(0, 0, 6));
        w.Hud.GenAnimalNameText(animal);
        w.Step();
        var label = w.Hud.animalNameDict[3];
        // at the layout's own size the label is its layout size (shrunk by the camera's zoom only)
        var zoom = AnimalNameText.BaseFieldOfView / w.Camera.FieldOfView;
        Assert.Equal(HudSigns.NameHeight * zoom, Box(label).Height, 0.5f);
        Resize(w, width, height);
        var box = Box(label);
        Assert.Equal(HudSigns.NameHeight * zoom * scale, box.Height, 0.5f);
        // still standing on its animal's point
        var at = w.OnScreen(animal.Transform.Position + Above);
        Assert.True(Vector2.Distance(at, new Vector2(box.Center.X, box.Y)) < 1f, $"label at {box}, point at {at}");

        w.Hud.GenLikabilityAddValueText(30, animal);
        w.Step();
        var gain = w.Hud.Transform.Cast<Transform>().Select(t => t.SceneObject)
            .Single(o => o.ActiveSelf && !ReferenceEquals(o, label) && o.GetComponent<Text>() is not null);
        Assert.Equal(scale, gain.Transform.LossyScale.X, 0.01f);
    }

    [Fact]
    public void A_label_that_would_sit_under_the_top_bar_hides_and_takes_no_taps_until_it_is_clear()
    {
        using var w = new HudWorld(withBoard: true);
        var board = MainBoard.Ins!;
        var coin = board.coinObj.GetComponentInChildren<Graphic>()!;
        var bar = ((RectTransform)coin.Transform).WorldRect;
        // an animal whose name would stand on the coin counter at the top
        var eye = w.Camera.ScreenToWorldPoint(new Vector3(bar.Center.X, bar.Center.Y - 10, 30f));
        var animal = HudWorld.Animal(5, "Pip", eye - Above);
        w.Hud.GenAnimalNameText(animal);
        w.Hud.GenAnimalPlaySign(animal);
        w.Step();
        var label = w.Hud.animalNameDict[5];
        Assert.True(Box(label).Overlaps(bar), $"the label {Box(label)} is not where the bar {bar} is");
        Assert.False(HudClearance.IsShown(label));
        Assert.False(label.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        // in the open middle of the screen it shows again
        animal.Transform.Position = new Vector3(0, 0, 6);
        w.Step();
        Assert.True(HudClearance.IsShown(label));
        Assert.True(label.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        // with the board covered by another screen nothing is in the way
        animal.Transform.Position = eye - Above;
        board.SceneObject.SetActive(false);
        w.Step();
        Assert.True(HudClearance.IsShown(label));
    }

    // Five animals one behind another in front of the camera, their names piled up; spread, side by side.
    static List<AnimalInfoMono> Crowd(HudWorld w, int firstId)
    {
        var animals = Enumerable.Range(1, 5)
            .Select(i => HudWorld.Animal(firstId + i - 1, "Name" + i, new Vector3(0.1f * i, 0, 6 + 0.3f * i)))
            .ToList();
        foreach (var a in animals) w.Hud.GenAnimalNameText(a);
        return animals;
    }

    static void Spread(List<AnimalInfoMono> animals)
    {
        for (var i = 0; i < animals.Count; i++) animals[i].Transform.Position = new Vector3(-12 + 6 * i, 0, 6);
    }

    [Fact]
    public void Over_a_crowd_only_the_nearest_name_of_a_pile_shows_and_all_come_back_as_it_spreads()
    {
        using var w = new HudWorld();
        var animals = Crowd(w, 1);
        w.Step();
        var shown = animals.Where(a => HudClearance.IsShown(w.Hud.animalNameDict[a.unique_id])).ToList();
        var one = Assert.Single(shown);
        // the nearest to the camera (the first, in front) keeps its name
        Assert.Same(animals[0], one);

        Spread(animals);
        w.Step();
        Assert.All(animals, a => Assert.True(HudClearance.IsShown(w.Hud.animalNameDict[a.unique_id])));
    }

    /// <summary>
    /// A name hidden in a crowd since its animal came has never been drawn: the frame it first shows in must not
    /// make its mesh or its fade then (a herd spreading out would cost the collector in the steady park).
    /// </summary>
    [Fact]
    public void A_name_showing_for_the_first_time_as_a_crowd_spreads_costs_its_frame_nothing()
    {
        using var w = new HudWorld();
        // a first crowd spreads and goes, so that the frame's own first-time work is done
        var first = Crowd(w, 1);
        w.Step();
        Spread(first);
        w.Step();
        foreach (var a in first)
        {
            w.Hud.DeleteAnimalName(a.unique_id);
            EngineObject.Destroy(a.SceneObject);
        }
        w.Step();

        var animals = Crowd(w, 11);
        w.Step(2);
        Assert.Single(animals, a => HudClearance.IsShown(w.Hud.animalNameDict[a.unique_id]));
        Spread(animals);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(animals, a => Assert.True(HudClearance.IsShown(w.Hud.animalNameDict[a.unique_id])));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The clearance runs every frame over every world label and the main board's parts: once warm it allocates
    /// nothing, with names piled up, one under the top bar and others clear.
    /// </summary>
    [Fact]
    public void The_clearance_of_a_crowd_beside_the_board_allocates_nothing_a_frame_once_warm()
    {
        using var w = new HudWorld(withBoard: true);
        var bar = ((RectTransform)MainBoard.Ins!.coinObj.GetComponentInChildren<Graphic>()!.Transform).WorldRect;
        var eye = w.Camera.ScreenToWorldPoint(new Vector3(bar.Center.X, bar.Center.Y - 10, 30f));
        var animals = Enumerable.Range(1, 6)
            .Select(i => HudWorld.Animal(i, "Name" + i, i == 1 ? eye - Above : new Vector3(0.1f * i, 0, 6 + 0.3f * i)))
            .ToList();
        foreach (var a in animals) w.Hud.GenAnimalNameText(a);
        w.Step(2);
        Assert.False(HudClearance.IsShown(w.Hud.animalNameDict[1]));
        Assert.Single(animals.Skip(1), a => HudClearance.IsShown(w.Hud.animalNameDict[a.unique_id]));

        HudClearance.Arrange(w.Hud);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) HudClearance.Arrange(w.Hud);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
