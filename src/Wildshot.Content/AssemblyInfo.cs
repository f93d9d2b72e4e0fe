namespace Wildshot.Content;
