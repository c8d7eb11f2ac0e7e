namespace Gridbots.Game.Net.Service;

/// <summary>Field edits of a stored object; each records one pending operation and returns the object for chaining.</summary>
public interface IServiceFieldOperations
{
    IServiceFieldOperations Increment(string field);

    IServiceFieldOperations Increment(string field, int amount);

    IServiceFieldOperations ListOperationB<T>(string field, IList<T>? values);

    IServiceFieldOperations ListOperationC<T>(string field, IList<T>? values);

    IServiceFieldOperations ListOperationA<T>(string field, IList<T>? values);

    IServiceFieldOperations RelationOperationA<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new();

    IServiceFieldOperations RelationOperationB<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new();
}
