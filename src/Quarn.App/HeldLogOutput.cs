using System.Text;

namespace QuarnApp;

/// <summary>
/// The log's output while the start may still be refused: lines are kept, then written in their order once the
/// start goes on (<see cref="Release"/>), or dropped when it is refused, so that a user's mistake is answered with
/// its one line and not with the lines of a start that never happened.
/// </summary>
internal sealed class HeldLogOutput(TextWriter target) : TextWriter
{
    private readonly Lock gate = new();
    private readonly StringBuilder held = new();
    private bool released;
    private bool dropped;

    public override Encoding Encoding => target.Encoding;

    /// <summary>Writes what was held, and from now on every line as it comes.</summary>
    public void Release()
    {
        lock (gate)
        {
            if (released || dropped)
                return;
            released = true;
            target.Write(held.ToString());
            target.Flush();
            held.Clear();
        }
    }

    /// <summary>Forgets what was held, and every line after it.</summary>
    public void Drop()
    {
        lock (gate)
        {
            if (released)
                return;
            dropped = true;
            held.Clear();
        }
    }

    public override void Write(char value)
    {
        lock (gate)
        {
            if (released)
                target.Write(value);
            else if (!dropped)
                held.Append(value);
        }
    }

    public override void Write(string? value)
    {
        lock (gate)
        {
            if (released)
                target.Write(value);
            else if (!dropped)
                held.Append(value);
        }
    }

    public override void Flush()
    {
        lock (gate)
        {
            if (released)
                target.Flush();
        }
    }
}
