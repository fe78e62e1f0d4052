<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_10" tilewidth="44" tileheight="44" tilecount="1" columns="1">
 <image source="hint_10.png" width="44" height="44"/>
</tileset>
