/*
 * Checks when overlapping colliders send enter and exit messages, and that a rigidbody turns under
 * torque and slows under drag. Most tests get a sensor and a ball from MakePair, move or change
 * one of them, step the host so that physics runs, then compare the events recorded by the
 * Contacts on each side. Changes show up only after a step, so each one is followed by Step before
 * its assertion.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The ways an overlap can end; all but DestroyObject leave the ball alive to hear its own
    /// exit.
    /// </summary>
    public enum Ending { MoveApart, DisableCollider, DeactivateObject, DestroyObject }

    /// <summary>
    /// Apart keeps the ball ten units from the sensor at the origin, while Overlapping brings it
    /// close enough to touch.
    /// </summary>
    static readonly Vector3 Apart = new(10, 0, 0), Overlapping = new(0.8f, 0, 0);

    /// <summary>A box trigger with a body at the origin and a circle that is not a trigger, apart from it.</summary>
    static (Contacts sensor, Contacts ball, CircleCollider2D ballCollider) MakePair(bool sensorIsTrigger = true, bool ballIsTrigger = false, bool sensorHasBody = true)
    {
        var sensor = new GameObject("Sensor");
        sensor.AddComponent<BoxCollider2D>().isTrigger = sensorIsTrigger;
        if (sensorHasBody) sensor.AddComponent<Rigidbody2D>();
        var ball = new GameObject("Ball");
        ball.transform.localPosition = Apart;
        var collider = ball.AddComponent<CircleCollider2D>();
        collider.isTrigger = ballIsTrigger;
        // The ball's collider is returned separately so that a test can switch it off while its
        // object and recorder stay active.
        return (sensor.AddComponent<Contacts>(), ball.AddComponent<Contacts>(), collider);
    }

    [Theory]
    [InlineData(Ending.MoveApart, true)]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DeactivateObject, true)]
    [InlineData(Ending.DestroyObject, false)]
    public void Overlap_enters_once_and_exits_once_however_it_ends(Ending ending, bool ballHearsExit)
    {
        using var host = new HeadlessHost();
        var (sensor, ball, ballCollider) = MakePair();
        // Stepping while the two are apart shows that the pair is silent before it touches.
        host.Step(3);
        Assert.Empty(sensor.Events);

        ball.transform.localPosition = Overlapping;
        // Five steps of continuous overlap must still give a single enter, since the message marks
        // the start of contact and not each pass.
        host.Step(5);
        Assert.Equal(["Enter Ball"], sensor.Events);
        Assert.Equal(["Enter Sensor"], ball.Events);

        switch (ending)
        {
            case Ending.MoveApart: ball.transform.localPosition = Apart; break;
            case Ending.DisableCollider: ballCollider.enabled = false; break;
            case Ending.DeactivateObject: ball.gameObject.SetActive(false); break;
            case Ending.DestroyObject: Component.Destroy(ball.gameObject); break;
        }
        host.Step(5);

        Assert.Equal(["Enter Ball", "Exit Ball"], sensor.Events);
        // A destroyed ball keeps only its enter, although the sensor is told of the exit in every
        // case.
        Assert.Equal(ballHearsExit ? ["Enter Sensor", "Exit Sensor"] : ["Enter Sensor"], ball.Events);
    }

    [Fact]
    public void Re_enabling_an_overlapping_collider_enters_again()
    {
        using var host = new HeadlessHost();
        var (sensor, ball, ballCollider) = MakePair();
        ball.transform.localPosition = Overlapping;
        // Each change gets its own step; disabling and enabling again without one between would
        // give physics no pass in which to see the collider gone.
        host.Step();
        ballCollider.enabled = false;
        host.Step();
        ballCollider.enabled = true;
        host.Step();

        Assert.Equal(["Enter Ball", "Exit Ball", "Enter Ball"], sensor.Events);
    }

    [Fact]
    public void Destroyed_colliders_are_forgotten_once_their_exits_are_sent()
    {
        using var host = new HeadlessHost();
        var (sensor, _, _) = MakePair();
        host.Step();
        // The baseline is read after a step, when the sensor and the first ball are already known,
        // so the final comparison concerns the drops alone.
        int known = host.World.Physics.KnownColliderCount;
        var balls = new List<GameObject>();
        for (int i = 0; i < 50; i++)
        {
            // The drops keep the default position at the origin and so overlap the sensor, whose
            // trigger and body serve all fifty pairs. Drops have neither, so they report nothing
            // among themselves, and the first ball is still far away: exactly 50 enters.
            var ball = new GameObject("Drop");
            ball.AddComponent<CircleCollider2D>();
            balls.Add(ball);
        }
        host.Step();
        Assert.Equal(50, sensor.Count("Enter"));

        foreach (var ball in balls) Component.Destroy(ball);
        // The sensor must hear an exit for each destroyed drop before the collider is forgotten,
        // so both the exits and the count are checked after these steps.
        host.Step(2);

        Assert.Equal(50, sensor.Count("Exit"));
        Assert.Equal(known, host.World.Physics.KnownColliderCount);
    }

    [Fact]
    public void A_body_given_or_taken_counts_from_the_next_pass_and_two_bodies_meet_once()
    {
        using var host = new HeadlessHost();
        // The sensor is a trigger but neither side has a body, so the overlap stays silent until
        // one is added.
        var (sensor, ball, _) = MakePair(sensorIsTrigger: true, sensorHasBody: false);
        ball.transform.localPosition = Overlapping;
        host.Step(2);
        Assert.Empty(sensor.Events);

        var body = sensor.gameObject.AddComponent<Rigidbody2D>();
        host.Step();
        Assert.Equal(["Enter Ball"], sensor.Events);
        // The ball gets a body too: still the one pair, no second enter.
        ball.gameObject.AddComponent<Rigidbody2D>();
        host.Step(2);
        Assert.Equal(["Enter Ball"], sensor.Events);

        Component.Destroy(body);
        host.Step(2);
        Assert.Equal(["Enter Ball"], sensor.Events); // the ball's body still holds the pair
        // With the last body gone the pair is no longer checked, which counts as an exit for both
        // sides although the shapes still overlap.
        Component.Destroy(ball.gameObject.GetComponent<Rigidbody2D>());
        host.Step(2);
        Assert.Equal(["Enter Ball", "Exit Ball"], sensor.Events);
        Assert.Equal(["Enter Sensor", "Exit Sensor"], ball.Events);
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, true, false)] // two solid colliders: no trigger message
    [InlineData(true, true, false, false)]  // no body on either side: nothing is checked
    public void A_pair_reports_only_with_a_trigger_and_a_body(bool sensorIsTrigger, bool ballIsTrigger, bool sensorHasBody, bool reports)
    {
        using var host = new HeadlessHost();
        var (sensor, ball, _) = MakePair(sensorIsTrigger, ballIsTrigger, sensorHasBody);
        ball.transform.localPosition = Overlapping;
        host.Step(2);

        // Both sides are counted because a report goes to the two objects alike, whichever of them
        // holds the trigger or the body.
        Assert.Equal(reports ? 1 : 0, sensor.Count("Enter"));
        Assert.Equal(reports ? 1 : 0, ball.Count("Enter"));
    }

    [Fact]
    public void Torque_spins_a_body_and_drag_slows_it()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("Wheel").AddComponent<Rigidbody2D>();
        body.angularDrag = 1f;
        body.AddTorque(1f);
        // AddTorque changes the velocity at once, so this reads the starting speed before any step
        // has applied drag.
        float start = body.angularVelocity;

        host.StepSeconds(1);

        Assert.True(start > 0);
        Assert.True(body.transform.localRotationZ > 0);
        // After one second at least half the speed must be gone, but the wheel must still be
        // turning, so drag that stops it dead fails too.
        Assert.InRange(body.angularVelocity, 0.01f, start * 0.5f);
    }
}
