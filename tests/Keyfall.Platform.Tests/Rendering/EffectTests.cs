/*
 * Checks particle effects and animations by advancing time in known steps. Simulate and Advance
 * move one effect by hand, while host.Step moves the whole runtime at 60 frames per second. Tests
 * of drawing open a CameraStage, where one world unit is one canvas point, and read positions from
 * the recorded calls. Sparks gives a quiet one-shot effect on which each test sets only what it
 * needs; a runtime must exist before it is called.
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Rendering;

public class EffectTests
{
    /// <summary>A one-shot effect of one-second particles, emitting nothing by rate; the caller's runtime must exist.</summary>
    private static ParticleSystem Sparks()
    {
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.rateOverTime = 0;
        sparks.startLifetime = 1;
        sparks.loop = false;
        sparks.duration = 1;
        return sparks;
    }

    [Fact]
    public void A_burst_is_capped_by_the_particle_limit_and_dies_out_after_its_lifetime()
    {
        _ = new HeadlessHost();
        var sparks = Sparks();
        sparks.burstCount = 30;
        sparks.maxParticles = 20;

        sparks.Play();
        // Read before any time has passed: Play releases the burst at once, and the limit cuts 30
        // to 20.
        var emitted = sparks.particleCount;
        sparks.Simulate(0.9f);
        var alive = sparks.particleCount;
        // Time is now 1.1 s, past both the one-second lifetime and the one-second cycle.
        sparks.Simulate(0.2f);
        var playingAfterCycle = sparks.isPlaying;
        sparks.Simulate(0.1f);

        Assert.Equal((20, 20, 0), (emitted, alive, sparks.particleCount));
        Assert.True(playingAfterCycle); // the cycle ended this step; it stops once nothing is left
        Assert.True(sparks.isStopped);
    }

    [Fact]
    public void Emission_follows_the_rate_and_stopping_lets_live_particles_finish()
    {
        var host = new HeadlessHost();
        var sparks = Sparks();
        sparks.rateOverTime = 60;
        sparks.startLifetime = 10;
        sparks.loop = true;
        sparks.maxParticles = 500;
        sparks.Play();

        // Thirty frames are half a second, so a rate of 60 gives about 30 particles; the check
        // allows one either way for rounding. The long lifetime and high limit keep deaths and
        // capping out of the count.
        host.Step(30);
        var afterHalfASecond = sparks.particleCount;
        sparks.maxParticles = 10; // lowering the limit drops the oldest
        var capped = sparks.particleCount;
        sparks.Stop();
        host.Step(5);
        var afterStop = sparks.particleCount;
        // A plain Stop leaves the living particles alone, while clear removes them at once,
        // without waiting for a step.
        sparks.Stop(clear: true);

        Assert.InRange(afterHalfASecond, 29, 31);
        Assert.Equal(10, capped);
        Assert.Equal(10, afterStop);
        Assert.False(sparks.isPlaying);
        Assert.Equal(0, sparks.particleCount);
    }

    [Fact]
    public void Particles_are_drawn_where_they_flew_through_the_camera()
    {
        var (host, _, graphics) = CameraStage.Open();
        var sparks = Sparks();
        sparks.transform.localPosition = new Vector3(540, 960, 0);
        sparks.spreadAngle = 0; // straight up
        sparks.startSpeed = 600;
        sparks.startSize = 10;
        sparks.burstCount = 1;
        sparks.fadeOut = false;
        sparks.Play();

        host.Step(30);

        // The recording holds the rings of all frames, so the last one shows the particle's latest
        // place. A particle without a texture is drawn as a ring.
        var ring = graphics.Of("ring").Last();
        Assert.Equal(540f, ring.at.X, 2);
        Assert.Equal(960f - 300f, ring.at.Y, 0); // half a second up: 300 points higher on the screen
        // The recorded width is twice the outer radius, so startSize is a diameter.
        Assert.Equal(10f, ring.rect.width, 3);
    }

    [Fact]
    public void A_local_effect_rides_with_its_emitter_and_keeps_its_pictures_proportions()
    {
        var (host, camera, graphics) = CameraStage.Open();
        // The effect hangs under the camera, as the board's perfect text does.
        var text = new GameObject("text", camera.gameObject).AddComponent(new ParticleSystem
        {
            simulateInLocalSpace = true,
            preserveAspect = true,
            texture = new Texture(1, 512, 160, "word"),
            startSpeed = 0,
            startSize = 100,
            startLifetime = 5,
            burstCount = 1,
            loop = false,
            rateOverTime = 0,
            fadeOut = false,
        });
        // The camera stands at z -10, so a local z of 10 puts the effect on the plane z = 0, and y
        // -300 puts it 300 points under the middle.
        text.transform.localPosition = new Vector3(0, -300, 10);
        text.Play();

        // The camera climbs 20 * 25 = 500 units after the particle is born. One left behind in
        // world space would be drawn 500 points lower.
        for (var i = 0; i < 20; i++)
        {
            camera.transform.localPosition += new Vector3(0, 25, 0);
            host.Step();
        }

        var drawn = graphics.Of("texture").Last().rect;
        Assert.Equal(960f + 300f, drawn.y + (drawn.height / 2), 2); // still 300 points under the middle of the screen
        // The size sets the width, and the height follows the picture: 100 * 160 / 512 = 31.25.
        Assert.Equal((100f, 100f * 160 / 512), (drawn.width, drawn.height));
    }

    [Fact]
    public void Frame_states_show_their_sprites_on_the_renderer_and_loop()
    {
        _ = new HeadlessHost();
        var body = new GameObject("coin").AddComponent<SpriteRenderer>();
        var animation = body.gameObject.AddComponent<AnimationPlayer>();
        var frames = Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture(i, 8, 8, $"f{i}"))).ToArray();
        animation.AddFrames("spin", frames, framesPerSecond: 10);

        animation.Play("spin");
        var first = body.sprite;
        // At 10 frames per second each sprite lasts 0.1 s, so 0.15 s falls in the second one. The
        // next advance reaches 0.35 s, which would be a fourth frame and wraps to the first.
        animation.Advance(0.15f);
        var second = body.sprite;
        animation.Advance(0.2f);

        Assert.Equal(["f0", "f1", "f0"], new[] { first, second, body.sprite }.Select(s => s!.name));
        Assert.Equal("spin", animation.currentState);
        Assert.True(animation.isPlaying);
    }

    [Fact]
    public void A_one_shot_curve_runs_at_its_speed_and_reports_its_end()
    {
        var host = new HeadlessHost();
        var animation = new GameObject("pulse").AddComponent<AnimationPlayer>();
        var seen = new List<float>();
        var finished = new List<string>();
        animation.AddCurve("pulse", 1f, seen.Add);
        animation.stateFinished += finished.Add;
        // At double speed the one-second curve takes half a second, or 30 frames. After 15 frames
        // it is halfway, and the 20 after that run past its end.
        animation.speed = 2;
        animation.Play("pulse");

        host.Step(15);
        var halfway = animation.normalizedTime;
        host.Step(20);

        Assert.Equal(0.5f, halfway, 2);
        // The steps overshoot the end, yet the curve's last value must be exactly 1 and the end
        // reported once.
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(["pulse"], finished);
        Assert.False(animation.isPlaying);
        Assert.Throws<ArgumentException>(() => animation.Play("missing"));
    }
}
