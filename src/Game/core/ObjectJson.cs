namespace CouchMonsters;

/// <summary>A wrapper whose only field holds an array, so that an array can be written as a JSON object.</summary>
public class ObjectJson<T>
{
    public T[] data = [];
}
