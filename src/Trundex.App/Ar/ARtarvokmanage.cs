using Trundex.App.Flow;
using Trundex.Engine.Core;

namespace Trundex.App.Ar;

/// <summary>
/// The AR scene's switchboard: shows and hides its panels and buttons, reloads or switches the
/// scene, and leads back to the menu, counting the return on the rating prompt on the way.
/// </summary>
public sealed class ARtarvokmanage : Component
{
    public SceneObject? scallp;
    public SceneObject? scrl;
    public SceneObject? messagebox;
    public SceneObject? showg;
    public SceneObject? makerplace;
    public SceneObject? makerplace2;
    public SceneObject? screenshotiicon;
    public SceneObject? scroll;
    public SceneObject? sizebtn;
    private int k;

    /// <summary>1 while the scroll panel counts as open.</summary>
    public int ScrollFlag => k;

    // The rotation panel starts closed, so that opening the position sliders does not also put
    // the rotation sliders over the middle of the view; the toggle opens it.
    protected override void OnStarted() => k = 0;

    public void onscellp()
    {
        Need(scallp, nameof(scallp)).SetActive(true);
        if (k == 1) Need(scrl, nameof(scrl)).SetActive(true);
    }

    public void placelode() => Runtime.Scenes.Load(SceneNames.VehiclePlacement);

    public void place_Relevellode() => Runtime.Scenes.Load(Runtime.Scenes.ActiveScene.BuildIndex);

    public void offscrol()
    {
        Need(sizebtn, nameof(sizebtn)).SetActive(false);
        Need(scrl, nameof(scrl)).SetActive(false);
        k = 0;
    }

    public void onoffscrol()
    {
        if (k == 1)
        {
            Need(scrl, nameof(scrl)).SetActive(false);
            k = 0;
        }
        else
        {
            k = 1;
            Need(scrl, nameof(scrl)).SetActive(true);
        }
    }

    public void ladlevel()
    {
        var prompt = Find(rateus_manage.ObjectName)?.GetComponent<rateus_manage>()
            ?? throw new InvalidOperationException("The rating prompt \"Rate now\" was not found; staying in the AR scene.");
        prompt.manage_review();
        Runtime.Scenes.Load(SceneNames.Menu);
    }

    public void show()
    {
        Need(showg, nameof(showg)).SetActive(false);
        Need(makerplace, nameof(makerplace)).SetActive(true);
        Need(makerplace2, nameof(makerplace2)).SetActive(false);
        Need(screenshotiicon, nameof(screenshotiicon)).SetActive(true);
        Need(scroll, nameof(scroll)).SetActive(true);
        Need(sizebtn, nameof(sizebtn)).SetActive(true);
    }

    public void place2()
    {
        Need(makerplace, nameof(makerplace)).SetActive(false);
        Need(makerplace2, nameof(makerplace2)).SetActive(true);
    }

    public void place2click()
    {
        Need(makerplace, nameof(makerplace)).SetActive(true);
        Need(makerplace2, nameof(makerplace2)).SetActive(false);
    }

    public void hideplace() => Need(makerplace, nameof(makerplace)).SetActive(false);

    public void showob() => Need(showg, nameof(showg)).SetActive(true);

    public void messageesc() => Need(messagebox, nameof(messagebox)).SetActive(false);

    private SceneObject Need(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"ARtarvokmanage.{field} is not set in this scene.");
}
