namespace ContentBuilder.Diagnostics;

/// <summary>Gathers every fault of a build so that all of them are reported at once.</summary>
public sealed class ErrorList
{
    private readonly List<ContentError> _errors = new();

    /// <summary>The faults in the order they were found.</summary>
    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>Whether any fault was found.</summary>
    public bool HasErrors => _errors.Count > 0;

    /// <summary>Records a fault at a place.</summary>
    public void Add(SourcePosition position, string message) => _errors.Add(new ContentError(position, message));

    /// <summary>Writes every fault, one a line.</summary>
    public void WriteTo(TextWriter writer)
    {
        foreach (var error in _errors)
        {
            writer.WriteLine(error.ToString());
        }
    }
}
