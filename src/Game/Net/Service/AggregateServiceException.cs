using System.Collections.ObjectModel;
using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>An error that carries an ordered, read-only list of other errors.</summary>
public class AggregateServiceException : Exception
{
    public AggregateServiceException(IEnumerable<Exception> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        InnerExceptions = new ReadOnlyCollection<Exception>(errors.ToList());
    }

    public ReadOnlyCollection<Exception> InnerExceptions { get; }

    /// <summary>A new aggregate of the leaf errors, depth first, left to right; no aggregate inside.</summary>
    public AggregateServiceException Flatten()
    {
        var leaves = new List<Exception>();
        foreach (var error in InnerExceptions)
        {
            if (error is AggregateServiceException inner) leaves.AddRange(inner.Flatten().InnerExceptions);
            else leaves.Add(error);
        }
        return new AggregateServiceException(leaves);
    }

    public override string ToString()
    {
        var text = new StringBuilder(base.ToString());
        foreach (var error in InnerExceptions)
            text.Append(ServiceTransportTexts.AggregateSeparator).Append('\n').Append(error).Append('\n');
        return text.ToString();
    }
}
