/*
 * Exercises the popup manager through its stack of shown popups, its queue of waiting ones and the
 * dimmer that lies under the top popup. NewRuntime registers the manager template and one template
 * per panel type; a panel is then made when its Instance is first asked for. Show and Hide change
 * the stack and the sibling order, while the clips play over real time, so the tests advance the
 * runtime by slightly more than a clip's length before checking callbacks or removal.
 */
using TowerBlade.Game.Ui.PopupSystem;

namespace TowerBlade.Game.Tests.Ui;

public class PopupTests
{
    /// <summary>
    /// Three separate types are needed because a singleton popup has one instance per type, so a
    /// stack of three takes three classes.
    /// </summary>
    public sealed class PanelA : SingletonPopup<PanelA>;
    public sealed class PanelB : SingletonPopup<PanelB>;
    public sealed class PanelC : SingletonPopup<PanelC>;

    /// <summary>A runtime with the manager template and three popup kinds, each with show 0.3 s / hide 0.2 s.</summary>
    private static Runtime NewRuntime(float show = 0.3f, float hide = 0.2f)
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        PopupManagerTemplate.Register(rt,
        [
            new PopupPrefab(typeof(PanelA), "Popup.A"), new PopupPrefab(typeof(PanelB), "Popup.B"), new PopupPrefab(typeof(PanelC), "Popup.C"),
        ]);
        // The template names must match those in the PopupPrefab list above, as that name links a
        // popup type to its builder.
        rt.Templates.Register("Popup.A", r => Panel<PanelA>(r, show, hide));
        rt.Templates.Register("Popup.B", r => Panel<PanelB>(r, show, hide));
        rt.Templates.Register("Popup.C", r => Panel<PanelC>(r, show, hide));
        return rt;
    }

    private static GameObject Panel<T>(Runtime r, float show, float hide) where T : BasePopup, new()
    {
        // The object stays inactive until the popup and its clips are attached, so that activation
        // finds it complete. With both times at 0 no clips are attached, and show and hide finish
        // at once.
        var o = r.CreateObject(typeof(T).Name);
        o.SetActive(false);
        o.AddComponent<RectTransform>();
        var p = o.AddComponent<T>();
        if (show > 0f || hide > 0f) PopupClips.Attach(p, show, hide);
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Lists the children by sibling index, lowest first, so the last name is the popup drawn on
    /// top.
    /// </summary>
    private static string[] Order(PopupManager m) =>
        Enumerable.Range(0, m.parent!.ChildCount).Select(i => m.parent.GetChild(i).GameObject.Name).ToArray();

    private static void RunReal(Runtime rt, float seconds) => rt.RunSeconds(seconds);

    [Fact]
    public void A_shown_popup_sits_on_top_with_the_dimmer_directly_beneath_and_hiding_the_last_one_clears_it()
    {
        using var rt = NewRuntime();
        using var _ = rt.MakeCurrent();
        bool shown = false, hidden = false;
        PanelA.Instance.Show(() => shown = true, true, () => hidden = true);
        var m = PopupManager.Instance;
        Assert.Equal(["Dimmer", "PanelA"], Order(m));
        Assert.True(m.transparent!.GameObject.ActiveSelf);
        Assert.True(m.hasPopupShowing);
        Assert.False(shown);
        // 0.35 s is just past the 0.3 s show clip; the callback runs at the clip's end, not when
        // Show is called.
        RunReal(rt, 0.35f);
        Assert.True(shown);

        PanelB.Instance.Show();
        // The dimmer moves up between the two panels, so PanelA is now dimmed as well.
        Assert.Equal(["PanelA", "Dimmer", "PanelB"], Order(m));

        PanelB.Instance.Hide();
        PanelA.Instance.Hide();
        Assert.True(m.hasPopupShowing); // still animating out
        // Both hides started together and last 0.2 s, so 0.25 s finishes both. Only then are the
        // stack empty, the dimmer off and the PanelA object gone.
        RunReal(rt, 0.25f);
        Assert.True(hidden);
        Assert.Empty(m.popupStacks);
        Assert.False(m.transparent.GameObject.ActiveSelf);
        Assert.False(m.hasPopupShowing);
        Assert.Equal(0, rt.Count<PanelA>());
    }

    [Fact]
    public void Popups_animate_on_real_time_while_the_game_is_paused()
    {
        using var rt = NewRuntime();
        using var _ = rt.MakeCurrent();
        // A time scale of 0 is the pause. Clips that ran on scaled time would never end here.
        rt.Time.TimeScale = 0f;
        bool shown = false;
        PanelA.Instance.Show(() => shown = true);
        RunReal(rt, 0.4f);
        Assert.True(shown);
        PanelA.Instance.Hide();
        RunReal(rt, 0.3f);
        Assert.Equal(0, rt.Count<PanelA>());
    }

    /// <summary>
    /// With a 0.2 s hide clip the wait is 2 x 0.2 = 0.4 s, bracketed by the checks at 0.38 s and
    /// 0.42 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.38f, 0.42f)] // two popups hidden: waits twice the new popup's own hide clip
    [InlineData(0f, 0f, 0.02f)]      // no clips: shows at once
    public void A_non_overlay_show_hides_every_popup_first_and_waits_for_them(float hide, float notYet, float by)
    {
        using var rt = NewRuntime(show: hide > 0 ? 0.3f : 0f, hide: hide);
        using var _ = rt.MakeCurrent();
        var a = PanelA.Instance;
        var b = PanelB.Instance;
        a.Show();
        b.Show();
        var m = PopupManager.Instance;
        int opened = 0;
        m.EvtPopupOpen += p => { if (p is PanelC) opened++; };
        PanelC.Instance.Show(null, overlay: false);
        // IsShowed drops as soon as hiding starts, well before the objects are removed.
        Assert.False(a.IsShowed || b.IsShowed);
        if (notYet > 0f)
        {
            RunReal(rt, notYet);
            Assert.Equal(0, opened);
        }
        // Runs only the remainder, 0.42 - 0.38 = 0.04 s in the first case, so the total since Show
        // equals the upper bound.
        RunReal(rt, by - notYet);
        Assert.Equal(1, opened);
        Assert.Equal(0, rt.Count<PanelA>() + rt.Count<PanelB>());
        Assert.Equal([PanelC.Instance], m.popupStacks);
    }

    [Fact]
    public void Showing_a_popup_that_shows_brings_it_to_the_top_with_consecutive_orders_and_keeps_its_callbacks()
    {
        using var rt = NewRuntime();
        using var _ = rt.MakeCurrent();
        int aShown = 0;
        PanelA.Instance.Show(() => aShown++);
        PanelB.Instance.Show();
        PanelC.Instance.Show();
        RunReal(rt, 0.35f);
        Assert.Equal(1, aShown);

        // Adds 100 instead of 1 so the final count tells which callback ran: 2 means the first one
        // again, 101 would mean the new one.
        PanelA.Instance.Show(() => aShown += 100);
        var m = PopupManager.Instance;
        Assert.Same(PanelA.Instance, m.popupStacks.Peek());
        // The stack lists its top first; reversing it gives the orders from bottom to top, which
        // must rise by one each, without gaps.
        var orders = m.popupStacks.Reverse().Select(p => p.SortOrder()).ToArray();
        Assert.Equal(Enumerable.Range(orders[0], 3), orders);
        Assert.Equal(PanelA.Instance.Transform.SiblingIndex - 1, m.transparent!.Transform.SiblingIndex);
        RunReal(rt, 0.35f);
        Assert.Equal(2, aShown); // the replayed show ran the first callback again, not the new one
    }

    [Fact]
    public void A_popup_asked_for_while_another_shows_waits_and_shows_as_the_first_starts_to_hide()
    {
        using var rt = NewRuntime();
        using var _ = rt.MakeCurrent();
        PanelA.Instance.Show();
        RunReal(rt, 0.35f);
        var queued = PanelB.Instance;
        var log = new List<string>();
        queued.Queue(() => log.Add("init"));
        // Queue keeps the popup inactive and does not run its init callback yet.
        Assert.False(queued.GameObject.ActiveSelf);
        Assert.Single(PopupManager.Instance.popupQueue);

        PopupManager.Instance.EvtPopupOpen += p => log.Add("open " + p.GetType().Name);
        PanelA.Instance.Hide();
        Assert.True(queued.GameObject.ActiveSelf);
        Assert.True(queued.IsShowed);
        // No time passes after Hide, so the queued popup opens within that call, with init running
        // before the open event.
        Assert.Equal(["init", "open PanelB"], log);
    }

    [Fact]
    public void Sequence_hide_on_an_empty_stack_answers_false_and_hides_the_dimmer()
    {
        using var rt = NewRuntime();
        using var _ = rt.MakeCurrent();
        var m = PopupManager.Instance;
        m.transparent!.GameObject.SetActive(true);
        Assert.False(m.SequenceHidePopup());
        Assert.False(m.transparent.GameObject.ActiveSelf);
        PanelA.Instance.Show();
        Assert.True(m.SequenceHidePopup()); // leaves the stack only once its hide has played
        var order = (PanelA.Instance.SortOrder(), PanelA.Instance.Transform.SiblingIndex);
        // PanelA is still on top of the stack while it hides, so asking for the top place again
        // must leave its order and sibling index as they are.
        PanelA.Instance.ChangeSortOrder();
        Assert.Equal(order, (PanelA.Instance.SortOrder(), PanelA.Instance.Transform.SiblingIndex));
    }

    [Fact]
    public void The_manager_made_from_its_template_survives_a_scene_load_and_a_hidden_popup_is_made_anew()
    {
        // Without clips, Hide destroys the popup inside the call, so the test needs no waiting.
        using var rt = NewRuntime(0f, 0f);
        using var _ = rt.MakeCurrent();
        rt.Scenes.Register("Level", r => r.CreateObject("ground"));
        rt.LoadSceneNow("Level");
        var m = PopupManager.Instance;
        Assert.Equal("[PopupManager]", m.GameObject.Name);
        var first = PanelA.Instance;
        first.Show();
        first.Hide();
        Assert.False(first.IsAlive());
        rt.LoadSceneNow("Level");
        Assert.Same(m, PopupManager.Instance);
        // Asking for Instance after the old popup died builds a new one from the template, and it
        // starts out not shown.
        Assert.NotSame(first, PanelA.Instance);
        Assert.False(PanelA.Instance.IsShowed);
    }
}
