using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Engine.Tweens;

namespace TowerBlade.Engine.Tests.Core;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void A_move_ends_exactly_at_its_target_and_completes_once(Ease ease)
    {
        using var rt = Kit.NewRuntime();
        var t = rt.CreateObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        int completions = 0;
        t.DoMove(new Vector3(-4, 0, 9), 0.5f).SetEase(ease).OnComplete(() => completions++);
        rt.RunSeconds(1f);
        Assert.Equal(new Vector3(-4, 0, 9), t.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_ends()
    {
        using var rt = Kit.NewRuntime();
        var t = rt.CreateObject("t").Transform;
        t.DoMoveY(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        rt.RunSeconds(0.25f);
        t.Position = new Vector3(0, 4, 0); // moved during the delay
        rt.RunSeconds(0.25f + 0.5f);
        Assert.InRange(t.Position.Y, 6.9f, 7.1f); // halfway from 4 to 10
    }

    [Fact]
    public void Kill_without_completing_stops_silently_and_kill_with_completing_jumps_to_the_end()
    {
        using var rt = Kit.NewRuntime();
        float a = 0, b = 0;
        int aDone = 0, bDone = 0;
        var ta = rt.Tweens.Float(0, 10, 1f, v => a = v).OnComplete(() => aDone++);
        var tb = rt.Tweens.Float(0, 10, 1f, v => b = v).OnComplete(() => bDone++);
        rt.RunSeconds(0.3f);
        ta.Kill();
        tb.Kill(complete: true);
        float aAtKill = a;
        rt.RunSeconds(1f);
        Assert.Equal(aAtKill, a);
        Assert.Equal(0, aDone);
        Assert.Equal(10f, b);
        Assert.Equal(1, bDone);
        tb.Kill(complete: true);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Rotation_turns_the_shortest_way()
    {
        using var rt = Kit.NewRuntime();
        var t = rt.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(0, 350, 0);
        t.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        rt.RunSeconds(0.5f);
        // Halfway the short way round is 0°, not 180°.
        float y = t.EulerAngles.Y;
        Assert.True(y < 1f || y > 359f, $"halfway angle was {y}");
        rt.RunSeconds(1f);
        Assert.InRange(Euler.DeltaAngle(t.EulerAngles.Y, 10f), -0.01f, 0.01f);
    }

    [Fact]
    public void Punch_and_shake_return_the_scale_to_where_it_was()
    {
        using var rt = Kit.NewRuntime();
        var a = rt.CreateObject("a").Transform;
        var b = rt.CreateObject("b").Transform;
        a.LocalScale = new Vector3(2f);
        bool moved = false;
        a.DoPunchScale(new Vector3(0.5f), 0.4f).OnUpdate(() => moved |= a.LocalScale != new Vector3(2f));
        b.DoShakeScale(0.4f, 0.3f);
        rt.RunSeconds(1f);
        Assert.True(moved);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(Vector3.One, b.LocalScale);
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_die_quietly_and_kill_by_target_stops_them()
    {
        using var rt = Kit.NewRuntime();
        var t = rt.CreateObject("t").Transform;
        var u = rt.CreateObject("u").Transform;
        int done = 0;
        t.DoMove(Vector3.One, 1f).OnComplete(() => done++);
        u.DoMove(Vector3.One, 1f).OnComplete(() => done++);
        rt.Destroy(t.GameObject);
        Assert.Equal(1, u.DoKill());
        rt.RunSeconds(2f);
        Assert.Equal(0, done);
        Assert.Equal(0, rt.Tweens.ActiveCount);
        Assert.DoesNotContain(rt.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Ui_helpers_fill_slide_type_and_count()
    {
        using var rt = Kit.NewRuntime();
        var o = rt.CreateObject("ui");
        var image = o.AddComponent<UiImage>();
        var rect = o.AddComponent<RectTransform>();
        var text = o.AddComponent<UiText>();
        var counter = rt.CreateObject("c").AddComponent<UiText>();
        image.FillAmount = 0f;
        image.DoFillAmount(0.75f, 0.5f);
        rect.DoAnchorPosX(-300f, 0.5f);
        text.DoText("GOLD", 0.5f);
        counter.DoCounter(0, 250, 0.5f);
        rt.RunSeconds(0.25f);
        Assert.InRange(counter.Text.Length, 1, 3);
        Assert.NotEqual("250", counter.Text);
        rt.RunSeconds(0.5f);
        Assert.Equal(0.75f, image.FillAmount);
        Assert.Equal(-300f, rect.AnchoredPosition.X);
        Assert.Equal("GOLD", text.Text);
        Assert.Equal("250", counter.Text);
    }

    /// <summary>
    /// A bar filled and a caption shaken at every hit, as the HUD answers a boss: the previous fill
    /// killed, the previous shake completed, then the new ones. Run on kept tweens, every frame's fill,
    /// scale and completion must be those of new tweens made at every hit (and the fill that of the
    /// general float tween): hits in the same frame (a kept tween run again before the sweep took its
    /// last run out), hits while the last runs are going, hits after they ended. A shake started
    /// after each hit on another object draws its randoms after the caption's, so any change in the
    /// order the tweens run shows there too.
    /// </summary>
    [Fact]
    public void Kept_tweens_run_again_play_every_frame_as_new_ones_would()
    {
        int[] hitFrames = [3, 3, 5, 9, 40, 41, 41, 41, 80];
        var fresh = PlayHits(hitFrames, kept: false, generalFill: false);
        var kept = PlayHits(hitFrames, kept: true, generalFill: false);
        var general = PlayHits(hitFrames, kept: false, generalFill: true);
        Assert.Equal(fresh, kept);
        Assert.Equal(general.Select(f => f.Fill), kept.Select(f => f.Fill));
        // The curves did run: the scale left its rest, the fill reached the last hit's amount.
        Assert.Contains(kept, f => f.Scale != Vector3.One);
        Assert.Equal(1f - 0.1f * hitFrames.Length, kept[^1].Fill);
    }

    private static List<(float Fill, Vector3 Scale, Vector3 Other, int Completions)> PlayHits(int[] hitFrames, bool kept, bool generalFill)
    {
        using var rt = Kit.NewRuntime();
        var image = rt.CreateObject("bar").AddComponent<UiImage>();
        var caption = rt.CreateObject("caption").Transform;
        var other = rt.CreateObject("other").Transform;
        var fill = new FillAmountTween();
        var shake = new ShakeScaleTween();
        Tween? shaking = null;
        int completions = 0;
        var frames = new List<(float, Vector3, Vector3, int)>();
        for (int frame = 0, hit = 0; frame < 120; frame++)
        {
            for (; hit < hitFrames.Length && hitFrames[hit] == frame; hit++)
            {
                float to = 1f - 0.1f * (hit + 1);
                image.DoKill();
                var f = generalFill ? rt.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, 0.3f).SetTarget(image)
                    : kept ? image.DoFillAmount(to, 0.3f, fill) : image.DoFillAmount(to, 0.3f);
                f.OnComplete(() => completions++);
                shaking?.Kill(true);
                shaking = kept ? caption.DoShakeScale(0.3f, 1f, 10, shake) : caption.DoShakeScale(0.3f, 1f, 10);
                shaking.OnComplete(() => completions += 100);
                other.DoShakeScale(0.2f, 0.5f, 4);
            }
            rt.Step(Runtime.FrameTime);
            frames.Add((image.FillAmount, caption.LocalScale, other.LocalScale, completions));
        }
        return frames;
    }
}
