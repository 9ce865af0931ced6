/*
 * Checks the greying of UI elements at three levels: a single graphic through its material, a
 * button together with the images below it, and a toggle label through its text colour. The first
 * two go through the static UIGrey methods, while the toggle is watched by a SetToggleGrey
 * component that acts when its object wakes and again when the toggle changes.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

public class UIGreyTests
{
    [Fact]
    public void A_graphic_goes_grey_and_back_to_its_default_or_a_given_material()
    {
        using var e = new HeadlessEngine();
        var image = UIObject.Create<Image>("icon");
        Assert.False(UIGrey.IsGrey(image));
        UIGrey.SetGreyMaterail(image, true);
        Assert.True(UIGrey.IsGrey(image));
        Assert.Equal(UIShading.Grey, image.MaterialForRendering.Shading);
        UIGrey.SetGreyMaterail(image, false);
        Assert.False(UIGrey.IsGrey(image));
        // With no material given, ungreying falls back to the shared default instance, hence the
        // check for the same object.
        Assert.Same(UIMaterial.Default, image.MaterialForRendering);

        var own = new UIMaterial("own");
        UIGrey.SetGreyMaterail(image, true);
        UIGrey.SetGreyMaterail(image, false, own);
        Assert.Same(own, image.Material);
        // Every greyed graphic shares one material.
        var other = UIObject.Create<Text>("label");
        UIGrey.SetGreyMaterail(other, true);
        UIGrey.SetGreyMaterail(image, true);
        Assert.Same(image.Material, other.Material);
    }

    [Fact]
    public void A_disabled_button_greys_its_active_images_only_and_enabling_restores_them()
    {
        using var e = new HeadlessEngine();
        var root = UIObject.Create("Btn");
        var own = root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        var icon = UIObject.Create<Image>("icon", root.Transform);
        var hiddenParent = UIObject.Create("hidden", root.Transform);
        var hidden = UIObject.Create<Image>("badge", hiddenParent.Transform);
        // The badge itself stays switched on; it is inactive only through its parent, which is
        // enough for the greying to pass it over.
        hiddenParent.SetActive(false);

        UIGrey.SetBtnDisableGrey(button, false, Color.Red);
        Assert.False(button.Interactable);
        Assert.True(UIGrey.IsGrey(own));
        Assert.True(UIGrey.IsGrey(icon));
        Assert.False(UIGrey.IsGrey(hidden));

        UIGrey.SetBtnDisableGrey(button, true);
        Assert.True(button.Interactable);
        Assert.False(UIGrey.IsGrey(own));
        Assert.False(UIGrey.IsGrey(icon));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_label_is_grey_while_off_from_the_start_and_follows_changes(bool startOn)
    {
        using var e = new HeadlessEngine();
        var o = UIObject.Create("toggle");
        // The object stays off while it is put together, so SetToggleGrey first becomes active
        // with the toggle already set and the label in place.
        o.SetActive(false);
        var toggle = o.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(startOn);
        var label = UIObject.Create<Text>("label", o.Transform);
        o.AddComponent<SetToggleGrey>();
        o.SetActive(true);
        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        Assert.Equal(startOn ? Color.White : grey, label.Color);
        // This setter notifies its listeners, unlike SetIsOnWithoutNotify above, so the label has
        // to change colour without another call.
        toggle.IsOn = !startOn;
        Assert.Equal(startOn ? grey : Color.White, label.Color);
    }
}
