using DinoCare.Engine.Physics;

namespace DinoCare.Game;

/// <summary>Orders ray-cast hits nearest first (ascending distance; equal distances compare equal).</summary>
public sealed class RaySorter : IComparer<RaycastHit>
{
    public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);

    /// <summary>Sorts <paramref name="hits"/> in place by <see cref="Compare"/>, keeping the order of equal ones; allocates nothing.</summary>
    public void Sort(List<RaycastHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        for (int i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            int at = i;
            while (at > 0 && Compare(hits[at - 1], hit) > 0)
            {
                hits[at] = hits[at - 1];
                at--;
            }

            hits[at] = hit;
        }
    }
}
