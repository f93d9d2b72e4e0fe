namespace Wildshot.Game;
