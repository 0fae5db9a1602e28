namespace Torvela.Protocol.Catalogue;

/// <summary>
/// One record of a reply's payload. <see cref="Read"/> and <see cref="Write"/> take the fields in
/// the same order; that order is the record's wire layout, known nowhere else.
/// </summary>
public interface IReplyRecord<TSelf> where TSelf : IReplyRecord<TSelf>
{
    static abstract TSelf Read(RecordReader f);

    void Write(RecordWriter f);
}
