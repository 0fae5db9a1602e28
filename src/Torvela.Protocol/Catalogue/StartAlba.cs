namespace Torvela.Protocol.Catalogue;

/// <summary>"startalba": starts a part-time job.</summary>
public static class StartAlba
{
    public static readonly Request Request = new("startalba", RequestKeys.UserID, RequestKeys.AlbaIndex);

    /// <summary>The job now running, when it ends on the server's clock, and the jobs started today. The first field is not read.</summary>
    public sealed record Record(int AlbaIndex, int EndTime, int TodayCount) : IReplyRecord<Record>
    {
        public static Record Read(RecordReader f)
        {
            f.Skip("unused");
            return new(f.Int("running job"), f.Int("running job's end"), f.Count("jobs today"));
        }

        public void Write(RecordWriter f) => f.Int(0).Int(AlbaIndex).Int(EndTime).Int(TodayCount);
    }
}
