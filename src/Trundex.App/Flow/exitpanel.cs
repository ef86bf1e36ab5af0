using Trundex.Engine.Animation;
using Trundex.Engine.Core;
using Trundex.Engine.Input;
using Trundex.Platform.Android;

namespace Trundex.App.Flow;

/// <summary>
/// The exit panel: the back key slides it in; its controls quit, stay, go back to the menu or open
/// the maker's pages (the social page in its app when that app is installed, else on the web).
/// </summary>
public sealed class exitpanel : Component
{
    public const string SocialAppPackage = "com.facebook.katana";

    public bool conview;
    public AnimationController? m_animator;

    public string VideoLink = "";
    public string DeveloperPage = "";
    public string SocialPageDeepLink = "";
    public string SocialPageWeb = "";

    protected override void OnStarted()
    {
        m_animator = GetComponent<AnimationController>();
        conview = false;
    }

    public override void Update()
    {
        if (Runtime.Input.GetKeyDown(KeyCode.Escape)) Animator.SetBool("SlideOut", true);
    }

    public void exit_app() => Animator.SetBool("SlideOut", false);

    public void exit() => Runtime.App.Quit();

    public void ladlevel() => Runtime.Scenes.Load(SceneNames.Menu);

    public void hidek_forinfoclick()
    {
        if (conview)
        {
            conview = false;
            Runtime.Log.Info("in if");
        }
        else
        {
            Runtime.Log.Info("in else");
            conview = true;
        }
    }

    public void youtubec() => Runtime.App.OpenUrl(VideoLink);

    public void moreapp() => Runtime.App.OpenUrl(DeveloperPage);

    public void Facebook()
    {
        Runtime.App.OpenUrl(checkPackageAppIsPresent(SocialAppPackage) ? SocialPageDeepLink : SocialPageWeb);
    }

    /// <summary>True if an installed Android package has exactly this name, asked through the Java bridge.</summary>
    public bool checkPackageAppIsPresent(string package)
    {
        using var player = new JavaClassHandle(Runtime.Services.Get<AndroidBridge>(), AndroidBridge.PlayerClass);
        using var activity = player.GetStatic<JavaObjectHandle>("currentActivity");
        using var packageManager = activity.Call<JavaObjectHandle>("getPackageManager");
        using var packages = packageManager.Call<JavaObjectHandle>("getInstalledPackages", 0);
        var count = packages.Call<int>("size");
        for (var i = 0; i < count; i++)
        {
            using var info = packages.Call<JavaObjectHandle>("get", i);
            if (info.Get<string>("packageName") == package) return true;
        }
        return false;
    }

    public void cancle() { }

    public void exit_slidepan() { }

    public void start_slidpan() { }

    private AnimationController Animator =>
        m_animator ?? throw new InvalidOperationException("exitpanel needs an animation controller on its object.");
}
