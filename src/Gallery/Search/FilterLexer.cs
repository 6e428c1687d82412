/*
 * Cuts filter text into a flat token list in one left-to-right pass, where the first character of
 * each piece picks the branch that reads it to its end. Whitespace separates pieces and yields no
 * token. Grammar is not checked here: unbalanced parentheses or an impossible date still come out
 * as tokens, while an unclosed string or an unexpected character throws a GalleryException with
 * InvalidFilter.
 */
using System.Text;
using Boltwork.Gallery.Http;

namespace Boltwork.Gallery.Search;

internal enum FilterTokenKind { Word, String, Bare, Open, Close, End }

internal readonly record struct FilterToken(FilterTokenKind Kind, string Text, int Position);

/// <summary>Splits a filter into words, quoted strings, bare literals (dates) and parentheses.</summary>
internal static class FilterLexer
{
    public static List<FilterToken> Read(string text)
    {
        var tokens = new List<FilterToken>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '(' || c == ')')
            {
                tokens.Add(new(c == '(' ? FilterTokenKind.Open : FilterTokenKind.Close, c.ToString(), i));
                i++;
            }
            else if (c == '\'')
            {
                // The position kept is that of the opening quote. A doubled quote stands for one
                // quote inside the string, so 'a''b' gives the text a'b; the pair is tested before
                // the closing quote, or the string would end after a.
                var start = i++;
                var value = new StringBuilder();
                while (true)
                {
                    if (i >= text.Length)
                        throw new GalleryException(GalleryError.InvalidFilter, $"Unterminated string starting at position {start}.");
                    if (text[i] == '\'')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '\'')
                        {
                            value.Append('\'');
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    value.Append(text[i++]);
                }
                tokens.Add(new(FilterTokenKind.String, value.ToString(), start));
            }
            else if (char.IsAsciiLetter(c))
            {
                var start = i;
                while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_'))
                    i++;
                tokens.Add(new(FilterTokenKind.Word, text[start..i], start));
            }
            else if (char.IsAsciiDigit(c))
            {
                var start = i;
                // A literal must start with a digit but may go on with letters and signs, so
                // 10:30:00+02:00 stays one token.
                while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] is '-' or ':' or '.' or '+'))
                    i++;
                tokens.Add(new(FilterTokenKind.Bare, text[start..i], start));
            }
            else
            {
                throw new GalleryException(GalleryError.InvalidFilter, $"Unexpected character '{c}' at position {i}.");
            }
        }
        // End is added even for empty text, so the list always has a last token to stop on.
        tokens.Add(new(FilterTokenKind.End, "", text.Length));
        return tokens;
    }
}
