/*
 * Opens the menu's popups one at a time and checks that no button from outside the popup is drawn
 * after it. The draw order comes from UiLayout, which sorts the canvases and then lists their
 * rectangles, later ones lying on top.
 */
using Hoskra.Platform;
using Hoskra.Tests.Shell;

namespace Hoskra.Tests.Ads;

public class MenuPopupDrawOrderTests
{
    [Theory]
    [InlineData("popupFreeCash")]
    [InlineData("popupChest")]
    [InlineData("popupPrivcyPolicy")]
    [InlineData("popupExit")]
    [InlineData("popupMoreGame")]
    [InlineData("popupFacebook")]
    public void An_open_popup_of_the_menu_is_drawn_over_every_button_outside_it(string popupName)
    {
        using var rig = new MenuRig();
        var popup = rig.Object(popupName);
        popup.SetActive(true);
        rig.Step();
        var canvases = new List<Canvas>();
        UiLayout.SortCanvases(rig.Engine.Render.Registry.Canvases, canvases);
        var order = new List<UIRect>();
        UiLayout.CollectDrawOrder(canvases, order);
        // The popup's earliest rectangle, either its own or a child's. A result of -1 means it is
        // not drawn at all, which has to fail here, because Skip would then pass over nothing.
        int first = order.FindIndex(r => r.SceneObject == popup || r.Transform.IsChildOf(popup.Transform));
        Assert.True(first >= 0, popupName + " is not drawn");
        var over = order.Skip(first)
            .Where(r => r.SceneObject.GetComponent<UIButton>() != null)
            .Where(r => !r.Transform.IsChildOf(popup.Transform) && r.SceneObject != popup)
            .Select(r => r.SceneObject.Name).ToList();
        Assert.True(over.Count == 0, "drawn over " + popupName + ": " + string.Join(", ", over));
    }
}
