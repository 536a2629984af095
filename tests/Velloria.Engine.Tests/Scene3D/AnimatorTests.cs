using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Scene3D;

public class AnimatorTests
{
    /// <summary>Openness 0 at State 1, 1 at State 3, 1.2 at State 5, clamped to −0.5..1.5; Height driven by State and Age together.</summary>
    private static Animator Bloom(float seconds = 2f)
    {
        var a = new Animator
        {
            Blends =
            [
                new AnimatorBlend { Name = "Openness", TransitionSeconds = seconds, Min = -0.5f, Max = 1.5f },
                new AnimatorBlend { Name = "Height", TransitionSeconds = 0f },
            ],
            Mappings =
            [
                new AnimatorMapping { Parameter = "State", Value = 3, Blend = "Openness", Target = 1f },
                new AnimatorMapping { Parameter = "State", Value = 1, Blend = "Openness", Target = 0f },
                new AnimatorMapping { Parameter = "State", Value = 5, Blend = "Openness", Target = 1.2f },
                new AnimatorMapping { Parameter = "State", Value = 0, Blend = "Height", Target = 10f },
                new AnimatorMapping { Parameter = "Age", Value = 0, Blend = "Height", Target = 0f },
                new AnimatorMapping { Parameter = "Age", Value = 10, Blend = "Height", Target = 5f },
            ],
        };
        return a;
    }

    [Theory]
    [InlineData(1, 0f)] // on a row
    [InlineData(2, 0.5f)] // between rows
    [InlineData(3, 1f)]
    [InlineData(4, 1.1f)]
    [InlineData(7, 1.4f)] // beyond the last row: the line of the last two goes on
    [InlineData(9, 1.5f)] // clamped at Max
    [InlineData(0, -0.5f)] // below the first row, clamped at Min
    [InlineData(-5, -0.5f)]
    public void Parameter_values_map_to_targets_through_the_table(int state, float openness)
    {
        var a = Bloom(seconds: 0f);
        a.SetInteger("State", state);
        a.Advance(0.01f);
        Assert.Equal(openness, a.GetBlend("Openness"), 4);
        Assert.Equal(openness, a.GetBlendTarget("Openness"), 4);
    }

    [Fact]
    public void A_blend_driven_by_two_parameters_aims_at_their_sum_and_a_single_row_is_constant()
    {
        var a = Bloom();
        Assert.Equal(10f, a.GetBlend("Height")); // State 0 → 10, Age 0 → 0
        a.SetInteger("Age", 4);
        a.SetInteger("State", 7); // one row for State: the same 10 at any value
        Assert.Equal(12f, a.GetBlend("Height"), 4);
        Assert.Equal(0f, a.GetBlend("Nothing")); // undeclared
        Assert.Equal(0, a.GetInteger("Never set"));
    }

    [Fact]
    public void Changes_ease_in_and_out_over_the_transition_and_a_new_change_starts_from_where_the_blend_is()
    {
        var a = Bloom(seconds: 2f);
        a.SetInteger("State", 1);
        Assert.Equal(0f, a.GetBlend("Openness")); // before the first update: starts at the target
        a.Advance(0.01f);
        a.SetInteger("State", 3);
        Assert.True(a.IsTransitioning);
        a.Advance(0.5f); // a quarter of the way in time
        var quarter = a.GetBlend("Openness");
        Assert.InRange(quarter, 0.05f, 0.2f); // eased in: behind the straight line (0.25)
        a.Advance(0.5f);
        Assert.Equal(0.5f, a.GetBlend("Openness"), 3); // half time, half way
        a.SetInteger("State", 1); // back, from 0.5
        a.Advance(0.001f);
        Assert.Equal(0.5f, a.GetBlend("Openness"), 2);
        a.Advance(2f);
        Assert.Equal(0f, a.GetBlend("Openness"), 5);
        Assert.False(a.IsTransitioning);

        a.SetInteger("State", 3);
        a.Snap();
        Assert.Equal(1f, a.GetBlend("Openness"));
        Assert.False(a.IsTransitioning);
    }

    [Fact]
    public void In_a_running_engine_the_animator_follows_the_frame_clock()
    {
        using var e = new EngineFixture();
        var go = new GameObject("Rose");
        var template = Bloom(seconds: 1f);
        go.AttachComponent(template);
        var rose = e.World.Instantiate(go);
        var animator = rose.GetComponent<Animator>()!;
        e.Host.Step(2);
        animator.SetInteger("State", 3);
        e.Host.StepAfter(0.5);
        Assert.InRange(animator.GetBlend("Openness"), -0.5f + 1.5f * 0.45f, -0.5f + 1.5f * 0.55f); // from −0.5 (State 0) half way to 1
        e.Host.StepAfter(0.6);
        Assert.Equal(1f, animator.GetBlend("Openness"));
    }
}
