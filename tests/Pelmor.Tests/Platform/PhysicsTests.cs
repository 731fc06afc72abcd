/*
 * Checks segment casts against circle colliders and the motion of rigid bodies against edge
 * colliders. The helpers Circle, Body and Edge each put a component on a new root node of the
 * harness scene; a test then either casts through Scene.Physics into the shared hit list or lets
 * simulated time pass and reads the body's position and velocity. Expected values are worked out
 * by hand from the radii, speeds and the 0.02 second step.
 */
using System.Numerics;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Platform;

public class PhysicsTests
{
    private readonly SceneHarness _h = new();
    private readonly List<RaycastHit> _hits = new();

    private CircleCollider Circle(string name, Vector2 at, float radius = 20)
    {
        var n = _h.Node(name);
        n.LocalPosition = at;
        var c = n.AddComponent<CircleCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// The fixed radius of 10 matters to the callers: a ball resting against an edge has its centre
    /// 10 units away, which is where their position bounds come from.
    /// </summary>
    private RigidBody Body(Vector2 at, Vector2 velocity, float damping = 0, float bounciness = 0.5f)
    {
        var n = _h.Node("Ball");
        n.LocalPosition = at;
        var b = n.AddComponent<RigidBody>();
        b.Simulated = true;
        b.Velocity = velocity;
        b.LinearDamping = damping;
        b.Bounciness = bounciness;
        b.Radius = 10;
        return b;
    }

    private void Edge(params Vector2[] points)
    {
        var e = _h.Node("Net").AddComponent<EdgeCollider>();
        e.Points.AddRange(points);
    }

    [Fact]
    public void SegmentCastReturnsEveryHitNearestFirst()
    {
        // Created far, near, mid, so a result in creation order would fail the check below.
        var far = Circle("Far", new Vector2(300, 0));
        var near = Circle("Near", new Vector2(100, 5));
        var mid = Circle("Mid", new Vector2(200, -10));
        Circle("Aside", new Vector2(200, 100));
        Circle("Behind", new Vector2(-100, 0));
        // Its nearest point is at x = 430, past the segment's end at 400.
        Circle("Beyond", new Vector2(450, 0));

        var count = _h.Scene.Physics.SegmentCastAll(Vector2.Zero, new Vector2(400, 0), _hits);

        Assert.Equal(3, count);
        Assert.Equal([near, mid, far], _hits.Select(x => x.Collider));
        // Near's centre is 5 off the line, so the line enters it half a chord before x = 100:
        // √(400 − 25) ≈ 19.36, giving about 80.64.
        Assert.Equal(100 - MathF.Sqrt(400 - 25), _hits[0].Distance, 3);
        Assert.Equal(new Vector2(_hits[0].Distance, 0), _hits[0].Point);
        Assert.Equal(280f, _hits[2].Distance, 3);
    }

    [Fact]
    public void CircleHoldingTheStartIsHitAtDistanceZero()
    {
        var around = Circle("Around", new Vector2(5, 0));
        _h.Scene.Physics.SegmentCastAll(Vector2.Zero, new Vector2(400, 0), _hits);
        Assert.Same(around, _hits[0].Collider);
        Assert.Equal(0f, _hits[0].Distance);
    }

    [Fact]
    public void DisabledInactiveAndDestroyedCollidersAreNotHit()
    {
        // The three dead colliders lie before the live one on the segment, so a wrong hit would
        // show up ahead of it.
        Circle("Disabled", new Vector2(100, 0)).Enabled = false;
        Circle("Inactive", new Vector2(150, 0)).Node.SetActive(false);
        Circle("Destroyed", new Vector2(200, 0)).Node.Destroy();
        var live = Circle("Live", new Vector2(250, 0));
        _h.Scene.Physics.SegmentCastAll(Vector2.Zero, new Vector2(400, 0), _hits);
        Assert.Equal([live], _hits.Select(x => x.Collider));
    }

    [Fact]
    public void CastWithAReusedListKeepsOnlyTheNewHits()
    {
        Circle("A", new Vector2(100, 0));
        _h.Scene.Physics.SegmentCastAll(Vector2.Zero, new Vector2(400, 0), _hits);
        // The second cast runs along y = 500, far from the circle. The list still holds the first
        // cast's hit, so the cast itself has to clear it.
        Assert.Equal(0, _h.Scene.Physics.SegmentCastAll(new Vector2(0, 500), new Vector2(400, 500), _hits));
        Assert.Empty(_hits);
    }

    [Fact]
    public void BodyBouncesOffAnEdgeAndKeepsItsBounciness()
    {
        Edge(new Vector2(-200, 0), new Vector2(200, 0));
        var ball = Body(new Vector2(0, 100), new Vector2(0, -500), bounciness: 0.5f);
        // The ball has 90 units to go before its rim touches, 0.18 seconds at 500 a second, so the
        // bounce falls well inside the half second. Half the speed comes back: 250 upwards.
        _h.Seconds(0.5f);
        Assert.True(ball.Node.LocalPosition.Y >= 10 - 1e-3f);
        Assert.Equal(250f, ball.Velocity.Y, 1);
    }

    [Fact]
    public void FastBodyDoesNotPassThroughAnEdge()
    {
        // 3000 units a second is 60 units a step, six times the ball's radius.
        Edge(new Vector2(-500, 0), new Vector2(500, 0));
        // One unchecked step would carry the centre from 30 to −30, where the ball no longer
        // touches the edge. Testing only the end position would miss the crossing.
        var ball = Body(new Vector2(0, 30), new Vector2(0, -3000), bounciness: 0.3f);
        _h.Seconds(0.2f);
        Assert.True(ball.Node.LocalPosition.Y > 0);
        Assert.True(ball.Velocity.Y > 0);
    }

    [Fact]
    public void DampingSlowsABodyEveryStep()
    {
        var ball = Body(Vector2.Zero, new Vector2(400, 0), damping: 1.5f);
        _h.Seconds(1);
        // 50 steps each keeping 1 − 1.5 × 0.02 of the speed
        Assert.Equal(400 * MathF.Pow(0.97f, 50), ball.Velocity.X, 1);
        // Undamped, the ball would cover 400 units in the second; the bounds accept a slowed ball
        // that still moved.
        Assert.InRange(ball.Node.LocalPosition.X, 100, 400);
    }

    [Fact]
    public void BodyThatIsNotSimulatedStaysPut()
    {
        var ball = Body(Vector2.Zero, new Vector2(400, 0));
        ball.Simulated = false;
        _h.Seconds(1);
        Assert.Equal(Vector2.Zero, ball.Node.LocalPosition);
    }

    [Fact]
    public void EdgesFollowTheirNodeTransform()
    {
        var e = _h.Node("Goal");
        e.LocalPosition = new Vector2(0, -100);
        e.Rotation = 180; // a turned pitch: the segment still lies on y = −100
        e.AddComponent<EdgeCollider>().Points.AddRange([new Vector2(-200, 0), new Vector2(200, 0)]);
        var ball = Body(new Vector2(0, 0), new Vector2(0, -500));
        _h.Seconds(0.5f);
        // The edge lies at −100 and the radius is 10, so the centre may come down to −90, with a
        // little room for rounding.
        Assert.True(ball.Node.LocalPosition.Y > -90 - 1e-3f);
        Assert.True(ball.Velocity.Y > 0);
    }
}
