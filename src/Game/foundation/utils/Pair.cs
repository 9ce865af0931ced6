/// <summary>Two public fields; a reference type without value equality.</summary>
public class Pair<T1, T2>
{
    public T1 left;
    public T2 right;

    public Pair(T1 l, T2 r)
    {
        left = l;
        right = r;
    }
}
