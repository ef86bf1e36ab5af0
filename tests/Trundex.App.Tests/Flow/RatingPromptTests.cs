/*
 * Checks when the rating prompt appears and what it stores. manage_review counts uses in memory,
 * and the fourth use of a run logs "ok" and slides the panel in, unless the stored showings have
 * reached their limit or the user has already agreed. Prompt() starts a flow over a settings
 * backend; a test can fill that backend beforehand to imitate earlier runs and inspect it
 * afterwards.
 */
using Trundex.App.Flow;
using Trundex.Engine.Animation;
using Trundex.Engine.Scenes;
using Trundex.Engine.Settings;
using Trundex.Testing;

namespace Trundex.App.Tests.Flow;

public class RatingPromptTests
{
    /// <summary>
    /// Without an argument the backend is empty, as on a fresh install. Saved values must be put in
    /// before this call, because it starts the flow.
    /// </summary>
    private static (TestDriver Flow, rateus_manage Prompt, AnimationController Animator) Prompt(MemorySettingsBackend? saved = null)
    {
        var flow = TestDriver.Flow(saved ?? new MemorySettingsBackend(), new SceneDefinition("s", scene =>
        {
            var owner = scene.CreateObject(rateus_manage.ObjectName);
            owner.AddComponent<AnimationController>();
            owner.AddComponent<rateus_manage>();
            owner.AddComponent<playstore_review>();
            owner.AddComponent<AppstoreTestScene>();
        }));
        flow.StartFlow();
        var obj = flow.Get(rateus_manage.ObjectName);
        return (flow, obj.GetComponent<rateus_manage>()!, obj.GetComponent<AnimationController>()!);
    }

    [Fact]
    public void On_a_fresh_install_only_the_fourth_use_shows_the_panel()
    {
        var (flow, prompt, animator) = Prompt();
        for (var use = 1; use <= 3; use++)
        {
            prompt.manage_review();
            Assert.False(animator.GetBool("slidein"));
        }
        // The key already holds 1 before any showing, so its value is the number of showings plus
        // one; the showing below raises it to 2.
        Assert.Equal(1, flow.Runtime.Settings.GetInt(rateus_manage.ShowedTimeKey));
        Assert.False(flow.Log.Contains("ok"));

        prompt.manage_review();
        Assert.True(animator.GetBool("slidein"));
        Assert.Equal(1, flow.Log.Count("ok"));
        Assert.Equal(2, flow.Runtime.Settings.GetInt(rateus_manage.ShowedTimeKey));

        // The fifth and sixth uses neither show the panel nor log "ok": the panel is offered at
        // most once in this run.
        prompt.close_retus();
        prompt.manage_review();
        prompt.manage_review();
        Assert.False(animator.GetBool("slidein"));
        Assert.Equal(1, flow.Log.Count("ok"));
    }

    [Fact]
    public void The_first_counted_use_creates_the_key_and_saves_the_store()
    {
        var saved = new MemorySettingsBackend();
        var (_, prompt, _) = Prompt(saved);
        prompt.manage_review();
        // Reads the backend and not the runtime's settings, which proves that the value was
        // written through.
        Assert.Equal(SettingValue.Of(1), saved.Saved[rateus_manage.ShowedTimeKey]);
    }

    [Fact]
    public void After_three_showings_the_panel_never_comes_back_but_the_fourth_use_still_logs()
    {
        var saved = new MemorySettingsBackend();
        // 4 stands for three earlier showings: the key begins at 1 and goes 2, 3, 4.
        saved.Saved[rateus_manage.ShowedTimeKey] = SettingValue.Of(4);
        var (flow, prompt, animator) = Prompt(saved);
        for (var use = 0; use < 4; use++) prompt.manage_review();
        Assert.False(animator.GetBool("slidein"));
        Assert.Equal(1, flow.Log.Count("ok"));
        Assert.Equal(4, flow.Runtime.Settings.GetInt(rateus_manage.ShowedTimeKey));
    }

    /// <summary>
    /// Five uses pass the point where the panel would open, yet the in-memory counter stays 0 and
    /// the showings key is not created.
    /// </summary>
    [Fact]
    public void Once_the_user_agreed_nothing_is_counted_any_more()
    {
        var saved = new MemorySettingsBackend();
        saved.Saved[rateus_manage.ClickedKey] = SettingValue.Of(1);
        var (flow, prompt, _) = Prompt(saved);
        for (var use = 0; use < 5; use++) prompt.manage_review();
        Assert.Equal(0, prompt.i);
        Assert.False(flow.Runtime.Settings.HasKey(rateus_manage.ShowedTimeKey));
    }

    [Fact]
    public void Declining_leaves_both_keys_as_they_were()
    {
        var (flow, prompt, animator) = Prompt();
        for (var use = 0; use < 4; use++) prompt.manage_review();
        // A copied snapshot, so that later changes to the settings cannot alter the values
        // compared against.
        var before = flow.Runtime.Settings.Values.ToDictionary(p => p.Key, p => p.Value);
        prompt.close_retus();
        Assert.False(animator.GetBool("slidein"));
        Assert.Equal(before, flow.Runtime.Settings.Values.ToDictionary(p => p.Key, p => p.Value));
    }

    /// <summary>
    /// No use was counted, so the panel is not open and agreeing has nothing to confirm.
    /// </summary>
    [Fact]
    public void Agreeing_before_the_panel_was_shown_records_nothing()
    {
        var (flow, prompt, _) = Prompt();
        prompt.ok_retus();
        Assert.False(flow.Runtime.Settings.HasKey(rateus_manage.ClickedKey));
    }

    [Fact]
    public void Agreeing_hides_the_panel_records_the_agreement_and_stops_the_counting()
    {
        var saved = new MemorySettingsBackend();
        var (flow, prompt, animator) = Prompt(saved);
        for (var use = 0; use < 4; use++) prompt.manage_review();
        prompt.ok_retus();
        Assert.False(animator.GetBool("slidein"));
        Assert.Equal(SettingValue.Of(1), saved.Saved[rateus_manage.ClickedKey]);
        prompt.manage_review();
        // A fifth use would have made this 5; it stays at 4 because the agreement stops the
        // counting within the same run too.
        Assert.Equal(4, prompt.i);
        flow.Frames(2);
    }
}
