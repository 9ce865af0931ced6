/*
 * Holds a chain of nodes by its first node alone: callers build it by linking nodes through Next
 * and assigning Head, and the queries read that chain afresh, with no stored count or tail to keep
 * in step.
 */
namespace QuillUtil.QuillStruct;

public interface IListDS<T>
{
    int GetLenght();
    void Clear();
    bool IsEmpty();
    bool IsFull();
    void Append(T item);
    void Insert(int i);
    T Delete(int i);
    T GetElem(int i);
    int Locate(T value);
}

/// <summary>An unfinished singly linked list: only the length and emptiness queries work.</summary>
public class LinkedList<T> : IListDS<T>
{
    Node<T>? head;

    public Node<T>? Head
    {
        get => head;
        set => head = value;
    }

    public virtual int GetLenght()
    {
        var count = 0;
        // Walks the whole chain, so the cost grows with its length and a null head gives 0; the
        // chain must end in a null Next, since a cycle would keep this loop running.
        for (var node = head; node != null; node = node.Next) count++;
        return count;
    }

    /// <summary>
    /// Only the head reference is dropped; nodes held elsewhere keep their data and links.
    /// </summary>
    public virtual void Clear() => head = null;
    public virtual bool IsEmpty() => head == null;
    public virtual bool IsFull() => false;
    public virtual void Append(T item) => throw new NotImplementedException();
    public virtual void Insert(int i) => throw new NotImplementedException();
    public virtual T Delete(int i) => throw new NotImplementedException();
    public virtual T GetElem(int i) => throw new NotImplementedException();
    public virtual int Locate(T value) => throw new NotImplementedException();
}

public class Node<T>
{
    T data;
    Node<T>? next;

    public Node()
    {
        data = default!;
    }

    public Node(T value)
    {
        data = value;
    }

    public Node(T value, Node<T>? next)
    {
        data = value;
        this.next = next;
    }

    // Keeps the successor it is given, like the two-argument form.
    public Node(Node<T>? next)
    {
        data = default!;
        this.next = next;
    }

    public T Data
    {
        get => data;
        set => data = value;
    }

    public Node<T>? Next
    {
        get => next;
        set => next = value;
    }
}
