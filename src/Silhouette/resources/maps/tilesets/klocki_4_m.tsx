<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_4_m" tilewidth="90" tileheight="30" tilecount="1" columns="1">
 <image source="piece_4.png" width="90" height="30"/>
</tileset>
