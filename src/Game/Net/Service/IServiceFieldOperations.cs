namespace Gridbots.Game.Net.Service;

/// <summary>Field edits of a stored object; each records one pending operation and returns the object for chaining.</summary>
public interface IServiceFieldOperations
{
    IServiceFieldOperations Increment(string field);

    IServiceFieldOperations Increment(string field, int amount);

    IServiceFieldOperations AppendUniqueToList<T>(string field, IList<T>? values);

    IServiceFieldOperations RemoveFromList<T>(string field, IList<T>? values);

    IServiceFieldOperations AppendToList<T>(string field, IList<T>? values);

    IServiceFieldOperations AddRelation<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new();

    IServiceFieldOperations RemoveRelation<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new();
}
