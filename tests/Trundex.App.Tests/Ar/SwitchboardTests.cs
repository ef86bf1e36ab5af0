/*
 * Checks ARtarvokmanage, which shows and hides nine scene objects through parameterless
 * operations. Build creates the objects with a chosen mix of visible and hidden, assigns them to
 * the board, and returns a lookup of what is shown. The tests call the operations in sequence on
 * one board, so each assertion depends on the state the earlier calls left.
 */
using Trundex.App.Ar;
using Trundex.Engine.Core;

namespace Trundex.App.Tests.Ar;

public sealed class SwitchboardTests
{
    /// <summary>
    /// The starting visibility is set so that show has something to change in either direction:
    /// makerplace2 and showg begin visible, the tools hidden.
    /// </summary>
    private static (ArRig Rig, ARtarvokmanage Board, Func<string, bool> Shown) Build()
    {
        ARtarvokmanage? board = null;
        var rig = new ArRig((scene, _) =>
        {
            SceneObject Obj(string name, bool shown)
            {
                var o = scene.CreateObject(name);
                o.SetActive(shown);
                return o;
            }
            board = scene.CreateObject("Board").AddComponent<ARtarvokmanage>();
            board.scallp = Obj("scallp", false);
            board.scrl = Obj("scrl", true);
            board.messagebox = Obj("messagebox", true);
            board.showg = Obj("showg", true);
            board.makerplace = Obj("makerplace", false);
            board.makerplace2 = Obj("makerplace2", true);
            board.screenshotiicon = Obj("screenshotiicon", false);
            board.scroll = Obj("scroll", false);
            board.sizebtn = Obj("sizebtn", false);
        });
        // Find gives null for an inactive object, so a non-null result means shown.
        bool Shown(string name) => rig.Runtime.Find(name) is not null;
        return (rig, board!, Shown);
    }

    [Fact]
    public void Show_lays_out_the_tools_and_the_place_buttons_swap_and_swap_back()
    {
        var (_, board, shown) = Build();
        board.show();
        Assert.Equal((false, true, false, true, true, true), (shown("showg"), shown("makerplace"), shown("makerplace2"), shown("screenshotiicon"), shown("scroll"), shown("sizebtn")));

        board.place2();
        Assert.Equal((false, true), (shown("makerplace"), shown("makerplace2")));
        board.place2click();
        Assert.Equal((true, false), (shown("makerplace"), shown("makerplace2")));
        board.hideplace();
        board.showob();
        board.messageesc();
        Assert.Equal((false, true, false), (shown("makerplace"), shown("showg"), shown("messagebox")));
    }

    [Fact]
    public void The_scroll_panel_starts_closed_and_follows_the_flag_not_its_visibility()
    {
        var (_, board, shown) = Build();
        // The flag says closed although scrl is visible in this scene, which is the mismatch the
        // test uses.
        Assert.Equal(0, board.ScrollFlag);
        board.onscellp();
        Assert.Equal((true, true), (shown("scallp"), shown("scrl"))); // left as the scene had it
        board.onoffscrol();
        // The first toggle goes by the flag, from 0 to 1, so the visible panel stays open; a
        // toggle going by visibility would have closed it here.
        Assert.Equal((true, 1), (shown("scrl"), board.ScrollFlag));
        board.onoffscrol();
        Assert.Equal((false, 0), (shown("scrl"), board.ScrollFlag));
        board.onoffscrol();
        board.onscellp();
        Assert.Equal((true, 1), (shown("scrl"), board.ScrollFlag));

        board.offscrol();
        board.onscellp();
        Assert.Equal((true, false, false), (shown("scallp"), shown("scrl"), shown("sizebtn")));
    }

    [Fact]
    public void A_missing_reference_stops_the_operation_with_a_logged_fault()
    {
        var (rig, board, _) = Build();
        board.scrl = null;
        // Guard turns the exception into a logged error, so the test goes on and can look for the
        // name of the missing field.
        rig.Runtime.Guard("test", board.onoffscrol);
        Assert.Contains(rig.Errors, e => e.Contains("scrl"));
    }
}
