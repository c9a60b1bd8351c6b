namespace DinoCare.Game;

public static class LinkedList_Extension
{
    /// <summary>Removes every node whose value satisfies <paramref name="predicate"/>, walking from the first node.</summary>
    public static void RemoveAll<T>(this LinkedList<T> list, Predicate<T> predicate)
    {
        var node = list.First;
        while (node != null)
        {
            var next = node.Next;
            if (predicate(node.Value))
            {
                list.Remove(node);
            }

            node = next;
        }
    }
}
