// The tags and the sound rule every component uses: one using here rather than one in every file.
global using Silhouette.Common;
