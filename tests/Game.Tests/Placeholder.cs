namespace Foamstrike.Game.Tests;
