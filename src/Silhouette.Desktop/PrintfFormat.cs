/*
 * Expands a C format string in one left-to-right pass, which NativeLog uses to turn ALSA's
 * messages into text. The format index and the argument cursor are passed by reference to the
 * helpers, so arguments must be taken in C's order: a starred width, a starred precision, then the
 * value itself. Each conversion produces a bare body, and the field width is applied once at the
 * end of the loop.
 */
using System.Globalization;
using System.Text;

namespace Silhouette.Desktop;

/// <summary>
/// The part of C's printf that native libraries' messages use: integers, strings, characters and
/// pointers, with flags, width and precision. Arguments are machine words in order; a conversion
/// that needs a floating-point value (passed elsewhere by the calling convention) shows as "?".
/// </summary>
internal static class PrintfFormat
{
    /// <summary>
    /// readString is called only for a non-zero %s pointer; its null result shows as empty text.
    /// </summary>
    public static string Format(string format, IReadOnlyList<nint> args, Func<nint, string?> readString)
    {
        var sb = new StringBuilder(format.Length + 16);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%' || i + 1 >= format.Length) { sb.Append(c); continue; }
            // Remembers the percent sign, so an unfinished or unknown conversion can be copied out
            // unchanged.
            int start = i++;
            if (format[i] == '%') { sb.Append('%'); continue; }

            bool left = false, zero = false, plus = false, space = false, alternate = false;
            // Flags come before the width, so in "%05d" the 0 is a flag and 5 the width.
            for (; i < format.Length && "-0+ #".IndexOf(format[i]) >= 0; i++)
            {
                if (format[i] == '-') left = true;
                else if (format[i] == '0') zero = true;
                else if (format[i] == '+') plus = true;
                else if (format[i] == ' ') space = true;
                else alternate = true;
            }
            int width = ReadNumber(format, ref i, args, ref next);
            // A negative starred width means left-justified: "%*d" with -5 and 42 gives 42 and
            // three spaces.
            if (width < 0) { left = true; width = -width; }
            int precision = -1;
            if (i < format.Length && format[i] == '.')
            {
                i++;
                precision = Math.Max(0, ReadNumber(format, ref i, args, ref next));
            }
            // Bytes of the integer argument: an int unless a length modifier says otherwise.
            int shorts = 0;
            bool wide = false;
            for (; i < format.Length && "hlLqjzt".IndexOf(format[i]) >= 0; i++)
                if (format[i] == 'h') shorts++; else wide = true;
            int size = wide ? 8 : shorts >= 2 ? 1 : shorts == 1 ? 2 : 4;
            if (i >= format.Length) { sb.Append(format, start, format.Length - start); break; }

            char conv = format[i];
            string body;
            switch (conv)
            {
                case 'd' or 'i':
                    {
                        long v = Signed(Arg(args, ref next), size);
                        // Goes through decimal because Math.Abs throws on long.MinValue.
                        body = Digits(Math.Abs((decimal)v).ToString(CultureInfo.InvariantCulture), precision);
                        // The sign joins after the precision, which counts digits only: "%+.3d" of
                        // 5 gives +005.
                        body = (v < 0 ? "-" : plus ? "+" : space ? " " : "") + body;
                        break;
                    }
                case 'u' or 'x' or 'X' or 'o':
                    {
                        ulong v = Unsigned(Arg(args, ref next), size);
                        string digits = conv switch
                        {
                            'x' => v.ToString("x"),
                            'X' => v.ToString("X"),
                            'o' => Convert.ToString((long)v, 8),
                            _ => v.ToString(CultureInfo.InvariantCulture),
                        };
                        body = Digits(digits, precision);
                        // A zero from the precision already serves as the octal prefix: "%#.3o" of
                        // 8 stays 010.
                        if (alternate && conv == 'o' && !body.StartsWith('0')) body = "0" + body;
                        if (alternate && conv is ('x' or 'X') && v != 0) body = (conv == 'x' ? "0x" : "0X") + body;
                        break;
                    }
                case 'c':
                    body = ((char)(byte)Arg(args, ref next)).ToString();
                    break;
                case 's':
                    {
                        nint p = Arg(args, ref next);
                        body = p == 0 ? "(null)" : readString(p) ?? "";
                        if (precision >= 0 && body.Length > precision) body = body[..precision];
                        break;
                    }
                case 'p':
                    {
                        nint p = Arg(args, ref next);
                        body = p == 0 ? "(nil)" : "0x" + ((ulong)p).ToString("x");
                        break;
                    }
                // Takes no argument word, so in "%f %d" the integer still reads the first one.
                case 'f' or 'F' or 'e' or 'E' or 'g' or 'G' or 'a' or 'A':
                    body = "?";
                    break;
                default:
                    // Not a conversion we know: show it as written.
                    sb.Append(format, start, i - start + 1);
                    // Skips the padding below, since the text was already appended.
                    continue;
            }
            if (body.Length < width)
            {
                bool zeros = zero && !left && precision < 0 && conv is not ('s' or 'c' or 'p');
                // Zeros go between sign and digits: "%06d" of -42 gives -00042.
                if (left) body = body.PadRight(width);
                else if (zeros && body.Length > 0 && body[0] is '-' or '+' or ' ')
                    body = body[0] + body[1..].PadLeft(width - 1, '0');
                else body = body.PadLeft(width, zeros ? '0' : ' ');
            }
            sb.Append(body);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Past the last argument it yields 0, so %d shows 0 and %s shows (null).
    /// </summary>
    private static nint Arg(IReadOnlyList<nint> args, ref int next) => next < args.Count ? args[next++] : 0;

    /// <summary>
    /// Without digits the result is 0. The 4096 limit bounds the padding and keeps the
    /// multiplication from overflowing.
    /// </summary>
    private static int ReadNumber(string format, ref int i, IReadOnlyList<nint> args, ref int next)
    {
        if (i < format.Length && format[i] == '*') { i++; return Math.Clamp((int)Arg(args, ref next), -4096, 4096); }
        int n = 0;
        for (; i < format.Length && char.IsAsciiDigit(format[i]); i++) n = Math.Min(n * 10 + (format[i] - '0'), 4096);
        return n;
    }

    /// <summary>
    /// Precision is a minimum digit count: 4 turns 42 into 0042, 0 turns a lone zero into nothing,
    /// and -1 changes nothing.
    /// </summary>
    private static string Digits(string digits, int precision) =>
        precision == 0 && digits == "0" ? "" : precision > digits.Length ? digits.PadLeft(precision, '0') : digits;

    /// <summary>
    /// Drops the word's bits above the argument's size, then sign-extends: 0xFFFFFFFF is -1 at size
    /// 4 but 4294967295 at size 8.
    /// </summary>
    private static long Signed(nint v, int size) => size switch
    {
        1 => (sbyte)v,
        2 => (short)v,
        4 => (int)v,
        _ => (long)v,
    };

    /// <summary>
    /// Zero-extends instead: a word of -1 is 255 at size 1.
    /// </summary>
    private static ulong Unsigned(nint v, int size) => size switch
    {
        1 => (byte)v,
        2 => (ushort)v,
        4 => (uint)v,
        _ => (ulong)(long)v,
    };
}
