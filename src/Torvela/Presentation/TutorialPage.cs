namespace Torvela.Presentation;

/// <summary>One page of the help: a picture (the same in both languages) with a heading and a text, Korean first.</summary>
public sealed record TutorialPage(string Picture, string[] Heading, string[] Text);
