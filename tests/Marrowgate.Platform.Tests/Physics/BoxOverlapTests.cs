/*
 * Compares BoxOverlap.Test with Jitter2's narrow phase on 5000 generated pairs of oriented boxes
 * and counts how often they differ. The seed is fixed, so a failing sample can be run again.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

public class BoxOverlapTests
{
    [Fact]
    public void The_separating_axis_test_agrees_with_the_solver_on_random_boxes()
    {
        var r = new Random(7);
        float F(float min, float max) => min + (float)r.NextDouble() * (max - min);
        Quaternion Q() => Quaternion.Normalize(new Quaternion(F(-1, 1), F(-1, 1), F(-1, 1), F(-1, 1)));
        int overlaps = 0, disagreements = 0;
        for (int i = 0; i < 5000; i++)
        {
            var ha = new Vector3(F(0.1f, 2), F(0.1f, 2), F(0.1f, 2));
            var hb = new Vector3(F(0.1f, 2), F(0.1f, 2), F(0.1f, 2));
            var ca = new Vector3(F(-2, 2), F(-2, 2), F(-2, 2));
            var cb = new Vector3(F(-2, 2), F(-2, 2), F(-2, 2));
            // One pair in five (1000 of 5000) leaves box A unrotated, so axis-aligned input is
            // covered beside the general case.
            var qa = i % 5 == 0 ? Quaternion.Identity : Q();
            var qb = Q();
            bool sat = BoxOverlap.Test(ca, qa, ha, cb, qb, hb);
            // BoxOverlap takes half extents while BoxShape takes full side lengths, hence the
            // doubling; without it the two tests would judge different boxes.
            var boxA = new BoxShape((ha * 2).ToJ());
            var boxB = new BoxShape((hb * 2).ToJ());
            var (ja, jb) = (qa.ToJ(), qb.ToJ());
            var (pa, pb) = (ca.ToJ(), cb.ToJ());
            bool gjk = NarrowPhase.Overlap(in boxA, in boxB, in ja, in jb, in pa, in pb);
            if (sat) overlaps++;
            if (sat != gjk) disagreements++;
        }
        Assert.InRange(overlaps, 1000, 4000); // the sample has both outcomes
        // The general test works to a tolerance; only grazing cases may differ.
        Assert.InRange(disagreements, 0, 5);
    }
}
