using System.Text;

namespace Orvo.App;

/// <summary>
/// Passes text on line by line, each line through <see cref="CommandLineValues.Quote"/>: the parser's own messages
/// quote the arguments they refuse, and an argument may carry terminal escapes or run for pages.
/// </summary>
internal sealed class QuotedLineWriter(TextWriter inner) : TextWriter
{
    private const int MaxLine = 200;

    private readonly StringBuilder _line = new();

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (value == '\n')
        {
            inner.WriteLine(CommandLineValues.Quote(_line.ToString().TrimEnd('\r'), MaxLine));
            _line.Clear();
        }
        else
        {
            _line.Append(value);
        }
    }

    public override void Flush()
    {
        if (_line.Length > 0)
        {
            inner.Write(CommandLineValues.Quote(_line.ToString(), MaxLine));
            _line.Clear();
        }

        inner.Flush();
    }
}
