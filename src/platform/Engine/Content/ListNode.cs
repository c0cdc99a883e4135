/*
 * Holds a list's items and hands its line to the base node.
 */
namespace Countersteer.Engine;

internal sealed class ListNode : DataNode
{
    public ListNode(List<DataNode> items, int line) : base(line) => Items = items;

    public List<DataNode> Items { get; }
}
