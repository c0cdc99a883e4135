namespace Countersteer.Engine;

/// <summary>A single value; <see cref="Plain"/> when written unquoted (only then can it mean null).</summary>
internal sealed class ScalarNode : DataNode
{
    public ScalarNode(string value, bool plain, int line) : base(line)
    {
        Value = value;
        Plain = plain;
    }

    public string Value { get; }
    public bool Plain { get; }
}
