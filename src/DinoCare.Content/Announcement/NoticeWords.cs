namespace DinoCare.Content.Announcement;

/// <summary>The words of one language's announcement picture: a headline and one or two short lines below it.</summary>
public sealed record NoticeWords(string Language, string Headline, IReadOnlyList<string> Lines);
