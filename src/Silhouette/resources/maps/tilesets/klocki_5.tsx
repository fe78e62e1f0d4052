<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_5" tilewidth="44" tileheight="132" tilecount="1" columns="1">
 <image source="hint_5.png" width="44" height="132"/>
</tileset>
