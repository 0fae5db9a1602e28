namespace Torvela.Load;

/// <summary>One sample of the soak: its minute (from 1), what was answered and failed in it, its p99 and the server's resident memory at its end.</summary>
public sealed record SoakMinute(int Minute, long Answered, long Errors, string ErrorKinds, double P99, long ServerRssBytes)
{
    public override string ToString()
        => $"SOAK\tminute {Minute}\t{Answered} answered\t{Errors} errors ({ErrorKinds})\tp99 {P99:0.00} ms\tserver RSS {ServerRssBytes / (1024.0 * 1024.0):0.0} MiB";
}
