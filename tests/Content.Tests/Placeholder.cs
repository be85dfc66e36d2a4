namespace Foamstrike.Content.Tests;
